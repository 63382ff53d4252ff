using System.Globalization;
using Furrow.Game.Crowd;
using Furrow.Game.Sound;
using Furrow.Platform.Physics;
using Furrow.Platform.Scenes;
using Furrow.Platform.Ui;

namespace Furrow.Game.Fighters;

/// <summary>
/// A multiply gate: a box trigger with its factor on a label. The first crowd guy that walks in fires it
/// once: the crowd's strength is multiplied (and guys are added where the game allows it), the gate and its
/// partner vanish. A pairing works one way: firing switches off only the gate named in <see cref="other"/>.
/// </summary>
public sealed class Doublicator : Component, ITriggerHandler
{
    /// <summary>Tag of the objects that fire the gate.</summary>
    public string _Guytag = Player.DefaultGuyTag;

    /// <summary>The factor.</summary>
    public int count = 1;

    /// <summary>Shows the factor; may be none.</summary>
    public WorldLabel? text_Count;

    /// <summary>The gate's visible parts, hidden when it fires or is switched off.</summary>
    public SceneObject? gfx;

    /// <summary>The partner this gate switches off when it fires; may be none.</summary>
    public Doublicator? other;

    [NotDesigner]
    public BoxCollider? boxCollider;

    /// <summary>The gate has fired or was switched off; it stays spent for the rest of the level.</summary>
    [NotDesigner]
    public bool isTrigged;

    /// <summary>The label's text for a factor: the number followed by "x".</summary>
    public static string LabelFor(int factor) => factor.ToString(CultureInfo.InvariantCulture) + "x";

    /// <summary>Switches the gate off without firing it.</summary>
    public void deactivate()
    {
        if (isTrigged)
        {
            return;
        }
        Spend();
    }

    /// <summary>Fires the gate for a guy of the crowd; a spent gate changes nothing.</summary>
    public void Fire(GuyController guy)
    {
        ArgumentNullException.ThrowIfNull(guy);
        if (isTrigged)
        {
            return;
        }
        if (other.Exists())
        {
            other.deactivate();
        }
        SoundManager.Instance?.PushAudioToPlay(clip.Multiply, 0);
        Spend();
        guy.dublicateCount(count);
        Player.Instance?.DoGuysDublicateEffect();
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

    private void Spend()
    {
        isTrigged = true;
        GateParts.Spend(gfx, boxCollider);
    }
}
