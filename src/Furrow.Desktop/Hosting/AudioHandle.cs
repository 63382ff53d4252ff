using Furrow.Platform.Audio;

namespace Furrow.Desktop.Hosting;

/// <summary>The chosen back-end, updated once per frame and released with the window.</summary>
internal sealed class AudioHandle(IAudioBackend backend) : IDisposable
{
    public IAudioBackend Backend { get; } = backend;

    public void Update() => Backend.Update();

    public void Dispose() => (Backend as IDisposable)?.Dispose();
}
