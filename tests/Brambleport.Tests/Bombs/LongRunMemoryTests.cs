namespace Brambleport.Tests.Bombs;

/// <summary>A run without an audio device or online services keeps a level heap however long it plays.</summary>
public class LongRunMemoryTests
{
    // Live bytes after a full, compacting collection: what the run holds on to.
    static long LiveHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetGCMemoryInfo(GCKind.FullBlocking).PromotedBytes;
    }

    [Fact]
    public void Boards_played_in_turn_without_a_sound_device_level_off_in_live_heap()
    {
        // Short boards keep the test quick; each is topped up with the some 260 sounds a whole board asks
        // the silent output for, so the recorder sees the load of a long run.
        var run = new LevelRun(3) { maxSeconds = 0.4f };
        const int boards = 150, soundsPerBoard = 260;
        int played = 0;
        void Play(int count)
        {
            for (int i = 0; i < count; i++, played++)
            {
                run.Play(played % 80 + 1, 3);
                for (int s = 0; s < soundsPerBoard; s++) Audio.Backend.PlayOneShot("ChipHit", 1f);
            }
        }

        Play(boards);
        long afterN = LiveHeap();
        Play(boards);
        long after2N = LiveHeap();

        // a leak of a few kilobytes a board shows as a megabyte here; the live heap of one board differs
        // from the next by some hundred kilobytes
        Assert.True(after2N - afterN < 512 << 10,
            $"live heap {afterN >> 10} KB after {boards} boards, {after2N >> 10} KB after {2 * boards}");
    }
}
