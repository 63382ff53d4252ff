namespace Furrow.Platform.Scenes;

/// <summary>Told by a transform whenever its world matrix may have changed (its own move or an ancestor's).</summary>
internal interface IMoveWatcher
{
    void OnMoved();
}
