namespace Wrekko.Engine.Core;

/// <summary>Which layers collide with which, for one engine; every pair collides until told otherwise.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[Layers.Count];

    public LayerMatrix() => Reset();

    public void Reset() => Array.Fill(_rows, uint.MaxValue);

    public bool Collide(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
    }
}
