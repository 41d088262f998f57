namespace Wrekko.Engine.Core;

/// <summary>Which layers collide with which, for one engine; every pair collides until told otherwise.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _rows = new uint[Layers.Count];

    public LayerMatrix() => Reset();

    /// <summary>Bumped on every change, so overlaps kept while the world sleeps can be looked at again.</summary>
    public int Version { get; private set; }

    public void Reset() { Array.Fill(_rows, uint.MaxValue); Version++; }

    public bool Collide(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;

    public void Set(int a, int b, bool collide)
    {
        a &= 31; b &= 31;
        Version++;
        if (collide) { _rows[a] |= 1u << b; _rows[b] |= 1u << a; }
        else { _rows[a] &= ~(1u << b); _rows[b] &= ~(1u << a); }
    }
}
