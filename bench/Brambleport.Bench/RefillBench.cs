/*
 * Measures the same board twice: first while it is emptied every 150 frames and refills, then
 * while it lies idle. Cycle is the measured frame of the first part, and the second steps the
 * engine alone.
 */
using Tavrin.Utils;
using Brambleport.Platform;

namespace Brambleport.Bench;

/// <summary>A 12 x 12 board fed by generators along its top row, refilling after every piece is cleared away.</summary>
public static class RefillBench
{
    const int Size = 12;
    const int CycleFrames = 150;

    static LevelProfile Board()
    {
        var p = new LevelProfile { level = 1, width = Size, height = Size, colorCount = 6, limit = 30 };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                p.slots.Add(new SlotSettings(new int2(x, y)) { generator = y == Size - 1 });
        return p;
    }

    static void ClearAll()
    {
        foreach (var slot in Slot.all.Values)
            slot.chip?.ReturnToPool();
    }

    public static void Run()
    {
        BenchBoard.Start(Board());

        int frame = 0;
        void Cycle()
        {
            // Clears on frames 0, 150, 300 and so on; the count carries on from warm-up, yet 1500
            // measured frames hold exactly ten clears wherever it stopped.
            if (frame++ % CycleFrames == 0) ClearAll();
            Engine.Step(1f / 60f);
        }
        var (us, bytes) = Measure.Steady(Cycle, CycleFrames * 10);
        Measure.Print("refill_12x12_frame_time", us, "us/frame");
        Measure.Print("refill_12x12_alloc", bytes, "bytes/frame");

        // The last clear may be only moments old, so one unmeasured period passes before the idle
        // board is timed.
        for (int i = 0; i < CycleFrames; i++) Engine.Step(1f / 60f);
        var (settledUs, settledBytes) = Measure.Steady(() => Engine.Step(1f / 60f), 1000);
        Measure.Print("settled_12x12_frame_time", settledUs, "us/frame");
        Measure.Print("settled_12x12_alloc", settledBytes, "bytes/frame");
        Engine.ThrowIfErrors();
    }
}
