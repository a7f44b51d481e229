/*
 * Pushes numbered stereo frames through a sample queue and compares what comes out. Frame i is the
 * pair (i, -i), so a lost, repeated or swapped sample breaks the comparison. Each test makes its
 * own queue and needs no window or sound device.
 */
using Vexal.Raylib.Audio;

namespace Vexal.Raylib.Tests;

public sealed class SampleQueueTests
{
    private static float[] Frames(int first, int count) =>
        Enumerable.Range(first, count).SelectMany(i => new[] { (float)i, -i }).ToArray();

    private static float[] Pop(SampleQueue queue, int frames)
    {
        var into = new float[frames * 2];
        queue.Pop(into);
        return into;
    }

    [Fact]
    public void Frames_flow_in_order_once_the_reserve_is_there_and_silence_fills_a_shortfall()
    {
        var queue = new SampleQueue(capacityFrames: 8, reserveFrames: 3);
        queue.Push(Frames(1, 2));
        Assert.Equal(new float[4], Pop(queue, 2));

        queue.Push(Frames(3, 4));
        Assert.Equal(Frames(1, 4), Pop(queue, 4));
        Assert.Equal([.. Frames(5, 2), 0, 0, 0, 0], Pop(queue, 4));
        // Starved counts both kinds of silence: 2 frames held back below the reserve and 2 missing
        // from the last pop.
        Assert.Equal((6L, 4L), (queue.FramesDelivered, queue.FramesStarved));

        // Dry again: it waits for the reserve before playing on.
        queue.Push(Frames(7, 2));
        Assert.Equal(new float[2], Pop(queue, 1));
        queue.Push(Frames(9, 1));
        Assert.Equal(Frames(7, 3), Pop(queue, 3));
    }

    [Fact]
    public void Past_its_capacity_the_oldest_frames_are_dropped_across_the_ring_s_end()
    {
        var queue = new SampleQueue(capacityFrames: 5, reserveFrames: 1);
        queue.Push(Frames(1, 3));
        Assert.Equal(Frames(1, 2), Pop(queue, 2));

        // Frame 3 is still queued, so 1 + 6 = 7 frames meet room for 5: 3 and 4 go, 5 to 9 stay.
        queue.Push(Frames(4, 6));

        Assert.Equal(5, queue.QueuedFrames);
        Assert.Equal(Frames(5, 5), Pop(queue, 5));
        queue.Push(Frames(20, 12));
        Assert.Equal(Frames(27, 5), Pop(queue, 5));
    }
}
