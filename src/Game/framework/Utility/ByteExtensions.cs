namespace OrvFramework;

public static class ByteExtensions
{
    /// <summary>Whether bit <paramref name="index"/> (0 = least significant, taken modulo 32) is set.</summary>
    public static bool GetBit(this byte value, int index) => (value & (1 << index)) != 0;

    public static byte SetBit(this byte value, int index, bool bitValue) =>
        bitValue ? (byte)(value | (1 << index)) : (byte)(value & ~(1 << index));
}
