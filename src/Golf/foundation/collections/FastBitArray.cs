namespace Golf;

/// <summary>
/// A growable set of bits over 32-bit words: bit n lives in word n >> 5 under the mask 1 << (n & 31).
/// Words exist only up to the highest bit ever set; reading or clearing beyond them grows nothing.
/// </summary>
public class FastBitArray : FastArray<uint>
{
    /// <summary>Reserves capacity / 32 words (fewer than 32 bits reserve none); no word is in use.</summary>
    public FastBitArray(int capacity) : base(capacity / 32) { }

    /// <summary>Sets bit n (n >= 0), appending zero words until its word exists.</summary>
    public void SetBit(int n)
    {
        int word = n >> 5;
        while (count <= word)
            Add(0);
        array[word] |= 1u << (n & 31);
    }

    public void ClearBit(int n)
    {
        int word = n >> 5;
        if (word < count)
            array[word] &= ~(1u << (n & 31));
    }

    public bool IsBitSet(int n)
    {
        int word = n >> 5;
        return word < count && (array[word] & (1u << (n & 31))) != 0;
    }
}
