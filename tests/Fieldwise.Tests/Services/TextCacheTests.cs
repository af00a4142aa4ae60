/*
 * Checks that TextCache hands out one shared string for short texts met again, a fresh one beyond
 * MaxLength, and the right text even when many compete for few slots.
 */
using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

public class TextCacheTests
{
    [Fact]
    public void A_short_text_met_again_is_the_same_string()
    {
        var cache = new TextCache();
        string first = cache.Get("4-3-3 A".AsSpan());
        // The new string is a separate instance, so sameness can come only from the cache.
        Assert.Same(first, cache.Get(new string("4-3-3 A").AsSpan()));
        Assert.Same("", cache.Get(ReadOnlySpan<char>.Empty));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4096)]
    public void Every_text_comes_back_as_itself_however_often_slots_are_shared(int slots)
    {
        var cache = new TextCache(slots);
        string[] texts = { "4-3-3 A", "4-3-3 a", "4-3-3 A ", "ann", "Ann", "0", "", "çğış 🙂", new string('x', TextCache.MaxLength), new string('x', TextCache.MaxLength + 1) };
        // With one slot, later rounds find it holding another text, which must not be returned.
        for (int round = 0; round < 3; round++)
            foreach (string t in texts)
                Assert.Equal(t, cache.Get(t.AsSpan()));
    }

    [Fact]
    public void A_long_text_is_made_fresh_each_time()
    {
        var cache = new TextCache();
        string text = new string('d', TextCache.MaxLength + 1);
        Assert.NotSame(cache.Get(text.AsSpan()), cache.Get(text.AsSpan()));
    }
}
