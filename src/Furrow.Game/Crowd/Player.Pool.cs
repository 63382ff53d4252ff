using Furrow.Game.Fighters;
using Furrow.Game.Props;
using Furrow.Platform.Scenes;

namespace Furrow.Game.Crowd;

// The pool of spare guys, filled a few copies at a time at the start of a run so that no frame carries many
// spawns, and the small census other code asks of the crowd.
public sealed partial class Player
{
    /// <summary>The crowd's counted size, as its counter shows it.</summary>
    public int EntitiesCount()
    {
        if (!guyUI.Exists())
        {
            if (_guyController.Count == 0)
            {
                return 0;
            }
            guyUI = _guyController[0].Exists() ? _guyController[0].parentUI : null;
            if (!guyUI.Exists())
            {
                return 0;
            }
        }
        return guyUI.entitiesCount;
    }

    /// <summary>True while the crowd list holds a guy.</summary>
    public bool IsLive => _guyController.Count > 0;

    /// <summary>Starts filling the pool; the first batch is made before this returns, the rest in later frames.</summary>
    public void PrepaireGuys() => World.MainThread.Observe(PrepaireGuysAsync(cancellationTokenSource.Token), this);

    /// <summary>Takes the oldest spare guy out of the pool and activates it; none when the pool is empty.</summary>
    public GuyController? GetGuy()
    {
        while (guyPools.TryDequeue(out var guy))
        {
            // A spare that went with its level is no guy to hand out.
            if (guy.Exists())
            {
                guy.Owner.SetActive(true);
                return guy;
            }
        }
        return null;
    }

    /// <summary>Wipes out the crowd (each guy dies without its kill effect); the list is purged on the next step.</summary>
    public void DoDestroyAll()
    {
        foreach (var guy in _guyController.ToArray())
        {
            if (guy.Exists())
            {
                guy.DoDestroySelf();
            }
        }
    }

    /// <summary>Every guy plays its level-up effect.</summary>
    public void DoGuysDublicateEffect()
    {
        foreach (var guy in _guyController)
        {
            if (guy.Exists())
            {
                guy.DoDublicateEffect();
            }
        }
    }

    /// <summary>Every guy plays its divided effect.</summary>
    public void DoGuysDivideEffect()
    {
        foreach (var guy in _guyController)
        {
            if (guy.Exists())
            {
                guy.DoDivideEffect();
            }
        }
    }

    private async Task PrepaireGuysAsync(CancellationToken token)
    {
        var i = 0;
        var IntCount = 0;
        while (i < GuyPoolCount)
        {
            var template = _guyController.Count > 0 ? _guyController[0] : null;
            if (!template.Exists())
            {
                // The crowd is gone: there is nothing left to copy, so the pool stays as it is.
                return;
            }
            var copy = World.Instantiate(template, template.Owner.Parent);
            copy.Owner.SetActive(false);
            // A spare is a plain guy: a key the template carries is not copied with it.
            KeyHandOver.ForgetCopiedKey(copy);
            guyPools.Enqueue(copy);
            IntCount++;
            if (IntCount >= RestCount)
            {
                IntCount = 0;
                if (CPU_DelayThreshold > 0)
                {
                    await World.MainThread.Delay(CPU_DelayThreshold / 1000f, token: token);
                }
            }
            i++;
        }
        World.Log.Info("GuysPool is Finished with " + GuyPoolCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " Guy In Pool");
    }
}
