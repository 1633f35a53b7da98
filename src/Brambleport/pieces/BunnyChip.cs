/*
 * Supplies the bunny's part of Chip's destroy pipeline and the answers Chip asks of its kind. Chip
 * waits on Destroying, which plays the death clip in the cell or flies the piece to its target
 * entry. Chip.EndDestroy then handles the remaining count and the return to the pool.
 */
namespace Brambleport;

/// <summary>A coloured piece collected for the Bunny target; it makes no bombs.</summary>
public class BunnyChip : Component, IChipLogic
{
    Chip? _chip;
#pragma warning disable CS0414, IDE0052 // kept like the plain piece's bomb cell; nothing sets it for a bunny
    Slot? _target;
#pragma warning restore CS0414, IDE0052

    public Chip GetChip() => _chip ??= GetComponent<Chip>()!;

    protected override void Awake() => _chip = GetComponent<Chip>();

    protected override void OnEnable() => _target = null;

    public IEnumerator Destroying()
    {
        var chip = GetChip();
        // Joins Chip.busyList, so the board is not settled until an exit below clears the flag.
        chip.busy = true;
        AudioAssistant.Shot("BunnyCrush");
        yield return Waits.Seconds(ChipFlight.Delay(0.1f));

        FieldAssistant.main?.field?.DecChipsCount(chip.id);

        var session = SessionAssistant.main;
        // This piece is not yet counted off: EndDestroy runs only after this routine ends.
        if (session == null || session.bunnyCountRemain <= 0)
        {
            chip.Play(Chip.ani_death, false);
            yield return chip.WhilePlaying(Chip.ani_death);
            chip.ParentRemove();
            chip.busy = false;
            yield break;
        }

        // Unlinks the cell before the flight, so the travelling piece no longer occupies it.
        chip.ParentRemove();
        var entry = TargetMission.GetTargetItem("BunnyChip");
        if (entry == null)
        {
            chip.busy = false;
            yield break;
        }
        yield return ChipFlight.FlyTo(chip, entry.transform, Chip.ani_basic2, true);
        transform.position = entry.transform.position;
        chip.busy = false;
    }

    public string GetChipType() => "BunnyChip";
    public List<Chip> GetDangeredChips(List<Chip> stack) => ChipFlight.AddSelf(stack, GetChip());
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => false;
    public bool IsBomb() => false;

    public int GetPotencial()
    {
        var level = LevelProfile.main;
        var session = SessionAssistant.main;
        // With the Bunny flag set, 3 remaining gives 5; 0 remaining gives 1.
        bool wanted = level != null && (level.target & FieldTarget.Bunny) != 0 && session != null && session.bunnyCountRemain > 0;
        return wanted ? 5 : 1;
    }
}
