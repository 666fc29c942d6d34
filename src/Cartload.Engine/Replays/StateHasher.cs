namespace Cartload.Engine.Replays;

/// <summary>A small 64-bit hash over exact bit patterns (floats are taken as their bits, so -0 and 0 differ).</summary>
public static class StateHasher
{
    public const ulong Start = 0xCBF29CE484222325UL;

    public static ulong Add(ulong hash, ulong value)
    {
        hash ^= value;
        hash *= 0x100000001B3UL;
        hash ^= hash >> 29;
        return hash * 0xBF58476D1CE4E5B9UL;
    }

    public static ulong Add(ulong hash, float a, float b, float c)
    {
        var ab = ((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b);
        return Add(Add(hash, ab), BitConverter.SingleToUInt32Bits(c));
    }

    /// <summary>The hash of a whole byte span, for file contents.</summary>
    public static ulong Of(ReadOnlySpan<byte> bytes)
    {
        var hash = Start;
        var i = 0;
        for (; i + 8 <= bytes.Length; i += 8)
        {
            hash = Add(hash, BitConverter.ToUInt64(bytes.Slice(i, 8)));
        }

        ulong tail = 0;
        for (var k = 0; i < bytes.Length; i++, k++)
        {
            tail |= (ulong)bytes[i] << (8 * k);
        }

        return Add(Add(hash, tail), (ulong)bytes.Length);
    }
}
