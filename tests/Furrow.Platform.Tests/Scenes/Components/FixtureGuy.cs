/*
 * Brings together the kinds of field that cloning treats differently: plain values, references,
 * lists, records, a struct, a shared material, and run-time state such as a dictionary and a
 * delegate.
 */
using Furrow.Platform.Rendering;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Scenes;

public sealed class FixtureGuy : Component
{
    public int _Health = 10;
    public float v_spread = 0.5f;
    public Transform? hand;
    public SceneObject? target;
    public FixtureMarker? home;
    public List<int> scores = new();
    public int[] ids = { 1 };
    public List<FixtureBot> bots = new();
    public FixtureBot? leader;
    public List<SceneObject?> limbs = new();
    public FixtureWaypoint waypoint;
    public Material? material;
    public Dictionary<string, int> cache = new();
    public Action? onHit;

    /// <summary>
    /// Left out of the designer values, so a clone starts at 0 whatever its source has counted.
    /// </summary>
    [NotDesigner]
    public int hitsTaken;

    [Designer]
    private string _nickname = "nobody";

    public string Nickname
    {
        get => _nickname;
        set => _nickname = value;
    }
}
