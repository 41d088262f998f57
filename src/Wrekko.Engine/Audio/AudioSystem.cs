namespace Wrekko.Engine;

/// <summary>Plays sound sources through a backend; a machine without a sound device gets the silent one.</summary>
public sealed class AudioSystem(IAudioBackend backend) : IDisposable
{
    public IAudioBackend Backend { get; } = backend;
    internal void Update(GameEngine engine) { }
    public void Dispose() { }
}

public interface IAudioBackend : IDisposable
{
}

public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();
    public void Dispose() { }
}
