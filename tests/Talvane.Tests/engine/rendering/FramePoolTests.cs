/*
 * Checks how FramePool hands out image buffers, by counting the buffers it makes and comparing the
 * Data arrays of rented images. Each test builds its own pool, rents and returns in a fixed order,
 * then reads Allocated or FreeCount. Allocated goes up only when a rent or a reserve has to make a
 * buffer, so a steady figure shows reuse.
 */
using Tern;

namespace Talvane.Tests.Engine.Rendering;

public sealed class FramePoolTests
{
    [Fact]
    public void AReturnedBufferIsReusedSoThePoolGrowsOnlyToWhatIsInFlight()
    {
        var pool = new FramePool();
        // Three copies in flight at once, then each returned: a steady ring of three.
        var inFlight = new Queue<Image>();
        // The third rent fills the queue and sends one buffer back; from then on each Rent finds
        // that free one, so Allocated stays at 3.
        for (var frame = 0; frame < 50; frame++)
        {
            inFlight.Enqueue(pool.Rent(8, 4));
            if (inFlight.Count == 3) pool.Return(inFlight.Dequeue());
        }
        Assert.Equal(3, pool.Allocated);
        var a = pool.Rent(8, 4);
        Assert.Equal((8, 4, 3, 96), (a.Width, a.Height, a.Channels, a.Data.Length));
    }

    [Fact]
    public void AKeptImageIsNeverHandedOutAgain()
    {
        var pool = new FramePool();
        var kept = pool.Rent(4, 4);
        var returned = pool.Rent(4, 4);
        pool.Return(returned);
        // The image in kept is still out, so the one free buffer has to serve all five rounds.
        for (var i = 0; i < 5; i++)
        {
            var next = pool.Rent(4, 4);
            Assert.NotSame(kept.Data, next.Data);
            pool.Return(next);
        }
        Assert.Equal(2, pool.Allocated);
    }

    [Fact]
    public void ReturningTwiceDoesNotMakeTwoRentersShareABuffer()
    {
        var pool = new FramePool();
        var img = pool.Rent(4, 2);
        pool.Return(img);
        pool.Return(img);
        // If the second Return had listed the buffer again, both rents here would get the same
        // array.
        Assert.NotSame(pool.Rent(4, 2).Data, pool.Rent(4, 2).Data);
    }

    [Fact]
    public void OnlyBuffersOfTheAskedSizeAreReusedAndTheFreeListIsBounded()
    {
        var pool = new FramePool(maxFree: 2);
        var small = pool.Rent(4, 2);
        pool.Return(small);
        var big = pool.Rent(8, 4);
        Assert.Equal(96, big.Data.Length);
        Assert.Equal(2, pool.Allocated);

        pool.Return(big);
        pool.Return(pool.Rent(16, 8));
        Assert.Equal(2, pool.FreeCount);
        // The oldest (the small one) made room: a small image now needs a new buffer.
        Assert.NotSame(small.Data, pool.Rent(4, 2).Data);
    }

    [Fact]
    public void AReserveMakesOnlyTheMissingBuffersAndLaterRentsMakeNone()
    {
        var pool = new FramePool(maxFree: 3);
        pool.Return(pool.Rent(8, 4));
        pool.Return(pool.Rent(2, 2));
        // One 8x4 buffer is already free, so reaching the bound of 3 takes two new ones: 2 + 2 =
        // 4.
        pool.Reserve(8, 4, 5);
        // Capped at the free list's bound; the other size gave way.
        Assert.Equal((4L, 3), (pool.Allocated, pool.FreeCount));
        var rented = new[] { pool.Rent(8, 4), pool.Rent(8, 4), pool.Rent(8, 4) };
        Assert.Equal(4, pool.Allocated);
        Assert.Equal(3, rented.Select(r => r.Data).Distinct().Count());
    }

    [Theory]
    [InlineData(0, 4)]
    [InlineData(4, -1)]
    public void ABadSizeIsRefused(int w, int h) => Assert.Throws<ArgumentException>(() => new FramePool().Rent(w, h));
}
