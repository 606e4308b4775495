using System.Numerics;

namespace Ragblade.Engine.Diagnostics;

/// <summary>
/// A 64-bit FNV-1a hash over the exact bits of the values added, in the order added: two runs that end in
/// the same state, value for value, give the same hash; the smallest difference changes it.
/// </summary>
public struct StateHash
{
    private const ulong Offset = 14695981039346656037UL, Prime = 1099511628211UL;
    private ulong _value;
    private bool _started;

    public readonly ulong Value => _started ? _value : Offset;

    public void Add(int value)
    {
        if (!_started)
        {
            _value = Offset;
            _started = true;
        }
        for (int i = 0; i < 4; i++)
        {
            _value ^= (byte)(value >> (8 * i));
            _value *= Prime;
        }
    }

    public void Add(bool value) => Add(value ? 1 : 0);

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Vector3 v)
    {
        Add(v.X);
        Add(v.Y);
        Add(v.Z);
    }

    public void Add(Quaternion q)
    {
        Add(q.X);
        Add(q.Y);
        Add(q.Z);
        Add(q.W);
    }

    public void Add(string text)
    {
        Add(text.Length);
        foreach (char c in text) Add(c);
    }

    public override readonly string ToString() => Value.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
