namespace Wrekko.Engine.Prefs;

/// <summary>The data folder could not be named or created; the message says which folder and why.</summary>
public sealed class DataFolderException(string message, Exception? inner = null) : IOException(message, inner);
