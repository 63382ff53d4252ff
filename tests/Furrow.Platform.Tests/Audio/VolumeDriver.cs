using Furrow.Platform.Audio;
using Furrow.Platform.Scenes;

namespace Furrow.Platform.Tests.Audio;

/// <summary>Sets a source's volume in Update from a script of values, as the dig grid does each frame.</summary>
public sealed class VolumeDriver : Component
{
    public AudioSource? Source;
    public Queue<float> Volumes = new();

    protected internal override void Update()
    {
        if (Source is not null && Volumes.Count > 0)
        {
            Source.Volume = Volumes.Dequeue();
        }
    }
}
