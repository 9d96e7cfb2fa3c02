/*
 * Checks a bit set stored as 32-bit words, where bit n lives in word n >> 5 at position n & 31.
 * Count is the number of words in use and Capacity the number reserved; setting a bit raises Count
 * as far as its word, while reading or clearing past it leaves Count alone.
 */
namespace Golf.Tests;

public class FastBitArrayTests
{
    [Theory]
    [InlineData(10000, 312)]
    [InlineData(8, 0)]
    [InlineData(32, 1)]
    [InlineData(0, 0)]
    public void Construction_reserves_a_word_per_whole_32_bits_and_uses_none(int bits, int words)
    {
        // The division rounds down: 10000 / 32 gives 312, and 8 bits reserve no word.
        var set = new FastBitArray(bits);
        Assert.Equal((words, 0), (set.Capacity, set.Count));
    }

    [Fact]
    public void Reading_beyond_the_words_is_false_and_grows_nothing_while_setting_appends_words()
    {
        var set = new FastBitArray(10000);
        Assert.False(set.IsBitSet(20000));
        Assert.Equal(0, set.Count);

        set.SetBit(20000);
        // Bit 20000 is bit 0 of word 625, so 626 words are in use. Its neighbour 19999 is bit 31
        // of word 624.
        Assert.Equal(626, set.Count);
        Assert.True(set.IsBitSet(20000));
        Assert.False(set.IsBitSet(19999));
        Assert.False(set.IsBitSet(20001));
        Assert.Equal(1u << (20000 & 31), set.array[20000 >> 5]);

        set.ClearBit(1_000_000);
        Assert.Equal(626, set.Count);
        set.ClearBit(20000);
        Assert.False(set.IsBitSet(20000));
    }

    [Fact]
    public void A_set_without_reserved_words_grows_on_its_first_bit()
    {
        var set = new FastBitArray(8);
        set.SetBit(0);
        set.SetBit(31);
        set.SetBit(32);
        Assert.Equal(2, set.Count);
        // Bits 0 and 31 share word 0, while bit 32 opens word 1.
        Assert.Equal(0x8000_0001u, set.array[0]);
        Assert.Equal(1u, set.array[1]);
        Assert.True(set.IsBitSet(31));
        Assert.False(set.IsBitSet(33));
    }
}
