using System.Numerics;
using Furrow.Game.Flow;
using Furrow.Platform;
using Furrow.Platform.Ui;

namespace Furrow.Testing;

/// <summary>
/// One number for the whole simulated state of a world, for determinism checks: the clock, the random
/// generator's state, the touch state, every object (name, tag, layer, active flag, local pose, its
/// components and their enabled flags, label texts) in hierarchy order, and the game manager's run state.
/// Two worlds run from the same level, seed and finger input must give the same hash after every frame.
/// </summary>
public static class StateHash
{
    public static ulong Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var h = new Fnv1a();
        h.Add(world.Clock.FrameCount);
        h.Add(world.Clock.Time);
        h.Add(world.Clock.UnscaledTime);
        h.Add(world.Clock.TimeScale);
        h.Add(world.Random.StateFingerprint);
        h.Add(world.Input.FingerCount);
        h.Add(world.Input.PrimaryPosition);
        foreach (var scene in world.Scenes)
        {
            h.Add(scene.Name);
        }
        foreach (var obj in world.EnumerateObjects(includeInactive: true))
        {
            h.Add(obj.Name);
            h.Add(obj.Tag);
            h.Add(obj.Layer);
            h.Add(obj.ActiveSelf);
            h.Add(obj.Transform.LocalPosition);
            h.Add(obj.Transform.LocalRotation);
            h.Add(obj.Transform.LocalScale);
            foreach (var component in obj.Components)
            {
                h.Add(component.GetType().FullName ?? component.GetType().Name);
                h.Add(component.Enabled);
                if (component is UiLabel label)
                {
                    h.Add(label.Text);
                }
                else if (component is WorldLabel worldLabel)
                {
                    h.Add(worldLabel.Text);
                }
            }
        }
        if (GameManager.Instance is { } m && m.World == world)
        {
            h.Add(m.isLoading);
            h.Add(m.onGame);
            h.Add(m.IsGameStarted);
            h.Add(m.IsTimerStart);
            h.Add(m.IsOutcomeDecided);
            h.Add(m.currentTime);
            h.Add(m.currentLevelIndex);
            h.Add(m.coinsCollected);
        }
        return h.Value;
    }

    private sealed class Fnv1a
    {
        private const ulong Prime = 0x100000001B3ul;

        public ulong Value { get; private set; } = 0xCBF29CE484222325ul;

        public void Add(ulong v)
        {
            for (var i = 0; i < 8; i++)
            {
                Value = (Value ^ ((v >> (i * 8)) & 0xFF)) * Prime;
            }
        }

        public void Add(long v) => Add(unchecked((ulong)v));

        public void Add(int v) => Add((long)v);

        public void Add(bool v) => Add(v ? 1L : 0L);

        public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));

        public void Add(double v) => Add(BitConverter.DoubleToInt64Bits(v));

        public void Add(Vector2 v)
        {
            Add(v.X);
            Add(v.Y);
        }

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }

        public void Add(string? s)
        {
            // The length first, so that ("ab", "c") and ("a", "bc") differ.
            Add(s?.Length ?? -1);
            foreach (var c in s ?? string.Empty)
            {
                Add((int)c);
            }
        }
    }
}
