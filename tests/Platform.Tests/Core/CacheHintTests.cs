using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>
/// The length a hint must cover to reach a field counts the type pointer before the first field, whatever order the
/// runtime gives the fields; a hint of any length never faults.
/// </summary>
public sealed class CacheHintTests
{
    sealed class OneLong
    {
        public long value;
    }

    sealed class OneByte
    {
        public byte value = 1;
    }

    class Base
    {
        public long inherited = 1;
    }

    sealed class Derived : Base
    {
        public int own = 1;
    }

    [Fact]
    public void TheBytesThroughAFieldEndAtItsLastByte()
    {
        var oneLong = new OneLong();
        var oneByte = new OneByte();
        var derived = new Derived();

        Assert.Equal(16, CacheHint.BytesThrough(oneLong, in oneLong.value));
        Assert.Equal(9, CacheHint.BytesThrough(oneByte, in oneByte.value));
        Assert.Equal(16, CacheHint.BytesThrough(derived, in derived.inherited));
        Assert.Equal(20, CacheHint.BytesThrough(derived, in derived.own));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(4096)]
    public void AHintOfAnyLengthChangesNothing(int bytes)
    {
        var target = new OneLong { value = 42 };

        CacheHint.Prefetch(target, bytes);
        CacheHint.Prefetch(null, bytes);

        Assert.Equal(42, target.value);
    }
}
