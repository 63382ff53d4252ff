using System.Globalization;
using Furrow.Game.Crowd;
using Furrow.Game.Sound;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Fighters;

/// <summary>
/// A divide gate: a box trigger with its number on a label. The first crowd guy that walks in fires it
/// once: the number comes off the crowd's strength, and a crowd left with nothing dies.
/// </summary>
public sealed class Divideur : Component, ITriggerHandler
{
    /// <summary>Tag of the objects that fire the gate.</summary>
    public string _Guytag = Player.DefaultGuyTag;

    /// <summary>The number subtracted.</summary>
    public int count = 1;

    /// <summary>Shows the number; may be none.</summary>
    public WorldLabel? text_Count;

    /// <summary>The gate's visible parts, hidden when it fires.</summary>
    public SceneObject? gfx;

    [NotDesigner]
    public BoxCollider? boxCollider;

    /// <summary>The gate has fired; it stays spent for the rest of the level.</summary>
    [NotDesigner]
    public bool isTrigged;

    /// <summary>The label's text for a count: the number followed by "-".</summary>
    public static string LabelFor(int subtracted) => subtracted.ToString(CultureInfo.InvariantCulture) + "-";

    /// <summary>Fires the gate for a guy of the crowd; a spent gate changes nothing.</summary>
    public void Fire(GuyController guy)
    {
        ArgumentNullException.ThrowIfNull(guy);
        if (isTrigged)
        {
            return;
        }
        SoundManager.Instance?.PushAudioToPlay(clip.GuysRemoved, 0);
        isTrigged = true;
        GateParts.Spend(gfx, boxCollider);
        guy.divadedCount(count);
        Player.Instance?.DoGuysDivideEffect();
    }

    protected override void Start()
    {
        boxCollider = GetComponent<BoxCollider>();
        if (text_Count.Exists())
        {
            text_Count.Text = LabelFor(count);
        }
    }

    public void OnTriggerEnter(Collider entering)
    {
        if (!entering.Exists() || !entering.Owner.CompareTag(_Guytag))
        {
            return;
        }
        if (entering.GetComponent<GuyController>() is { } guy)
        {
            Fire(guy);
        }
    }
}
