namespace Wrekko.Desktop;

/// <summary>--scene named a scene there is none of; the program says so and exits as for a bad option.</summary>
public sealed class SceneNotFoundException(string message) : Exception(message);
