namespace Wrekko.Game.Layout;

/// <summary>A course or scenery file that cannot be used, naming the file and the field at fault.</summary>
public sealed class LayoutFormatException(string file, string field, string problem)
    : Exception($"{file}: {(field.Length > 0 ? field + ": " : "")}{problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
}
