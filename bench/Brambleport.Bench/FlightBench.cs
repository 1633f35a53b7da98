/*
 * Times two separate scenes on a full 9 x 9 board, stepping the engine by hand at 1/60 s a frame.
 * Board builds a fresh world for each, so nothing of the ladybird is left when the bolts are
 * timed. Errors logged in the second world surface only at the end, through ThrowIfErrors.
 */
using Tavrin.Utils;
using Brambleport.Platform;

namespace Brambleport.Bench;

/// <summary>Frames of a ladybird in flight across a 9 x 9 board, and of thirty flickering bolts.</summary>
public static class FlightBench
{
    const int Size = 9;

    static void Board()
    {
        var p = new LevelProfile { level = 1, width = Size, height = Size, colorCount = 6, limit = 30 };
        // Colours run 1 to 6, one apart along a row and two apart up a column: (0,0) is 1, (1,0)
        // is 2, (0,1) is 3, so no two neighbours match.
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                p.slots.Add(new SlotSettings(new int2(x, y)) { chip = "SimpleChip", color_id = 1 + (x + 2 * y) % 6 });
        BenchBoard.Start(p);
    }

    public static void Run()
    {
        Board();
        var bird = FieldAssistant.main!.AddPowerup(new int2(0, 0), "Ladybird")!;
        for (int i = 0; i < 3; i++) Engine.Step(1f / 60f);
        // Its target is the far corner, so the flight lasts well past the measured frames.
        var far = Slot.GetSlot(Size - 1, Size - 1)!;
        // The field is private and found by its name as text, so renaming it compiles but fails
        // here at run time.
        typeof(Ladybird).GetField("target", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(bird.GetComponent<Ladybird>(), far);
        SessionAssistant.main!.eventCount++;
        bird.DestroyChip();
        for (int i = 0; i < 4; i++) Engine.Step(1f / 60f);
        var (us, bytes) = Measure.Frames(() => Engine.Step(1f / 60f), 5, 40);
        Measure.Print("ladybird_flight_frame_time", us, "us/frame");
        Measure.Print("ladybird_flight_alloc", bytes, "bytes/frame");

        Board();
        var from = Slot.GetSlot(0, 0)!.chip!.transform;
        int made = 0;
        foreach (var slot in Slot.all.Values)
            if (slot.chip != null && made < 30 && slot.coord != new int2(0, 0))
            {
                Lightning.CreateLightning(3, from, slot.chip.transform, Chip.colors[made % 6]);
                made++;
            }
        var (boltUs, boltBytes) = Measure.Frames(() => Engine.Step(1f / 60f), 10, 200);
        Measure.Print("bolts_30_frame_time", boltUs, "us/frame");
        Measure.Print("bolts_30_alloc", boltBytes, "bytes/frame");
        Engine.ThrowIfErrors();
    }
}
