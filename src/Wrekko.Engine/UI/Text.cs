using System.Globalization;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

/// <summary>A text label drawn with the UI font.</summary>
public sealed class Text : Component
{
    private string _value = "";
    // read-outs that change every frame write their characters here; the string is made only when one is asked for
    private char[]? _chars;
    private int _length;
    private bool _charsNewer;

    public string Value
    {
        get
        {
            if (_charsNewer)
            {
                _value = new string(_chars!, 0, _length);
                _charsNewer = false;
            }
            return _value;
        }
        set
        {
            _value = value ?? "";
            _charsNewer = false;
        }
    }

    /// <summary>The characters shown, read without making a string.</summary>
    public ReadOnlySpan<char> Chars => _charsNewer ? _chars.AsSpan(0, _length) : _value.AsSpan();

    /// <summary>Shows these characters; allocates nothing once the label has held a text this long.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (_chars is null || _chars.Length < chars.Length) _chars = new char[Math.Max(16, chars.Length * 2)];
        chars.CopyTo(_chars);
        _length = chars.Length;
        _charsNewer = true;
    }

    /// <summary>Shows a whole number as the read-outs write it (invariant digits).</summary>
    public void SetNumber(int value, string? prefix = null, string? suffix = null)
    {
        Span<char> buffer = stackalloc char[48];
        int n = 0;
        if (prefix is not null && prefix.Length <= 16) { prefix.CopyTo(buffer); n = prefix.Length; }
        value.TryFormat(buffer[n..], out int written, default, CultureInfo.InvariantCulture);
        n += written;
        if (suffix is not null && suffix.Length <= 16) { suffix.CopyTo(buffer[n..]); n += suffix.Length; }
        SetChars(buffer[..n]);
    }

    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }
    /// <summary>Outline colour; transparent for none.</summary>
    public Color Outline { get; set; } = Color.Clear;
}
