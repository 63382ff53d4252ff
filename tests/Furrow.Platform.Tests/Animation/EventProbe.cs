/*
 * Receiver methods append a line to one shared journal, so a test can compare which clip events
 * arrived, in what order and with which argument.
 */
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Animation;

/// <summary>Receives clip events by name and writes them to a journal.</summary>
public sealed class EventProbe : Component
{
    public List<string> Journal = new();
    public Action? OnHit;

    public void Hit()
    {
        // The entry is written before the callback runs, so whatever OnHit journals lands after
        // "Hit".
        Journal.Add("Hit");
        OnHit?.Invoke();
    }

    public void Tick() => Journal.Add("Tick");

    public void Say(string word) => Journal.Add("Say " + word);

    public void Count(int n) => Journal.Add("Count " + n);

    public void Weigh(float w) => Journal.Add("Weigh " + w.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Style", "IDE0051", Justification = "Called by name from a clip event: private receivers are reached too.")]

    private void Secret() => Journal.Add("Secret");
}
