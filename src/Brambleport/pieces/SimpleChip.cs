/*
 * Plays the removal of an ordinary coloured piece. Destroying hands out a routine that flashes and
 * waits, then takes the piece off its cell, lowers its colour's count and picks one of three
 * exits. A colour the session still counts as a target flies to the target display; failing that,
 * the piece slides to the bomb cell in target, or else plays its death animation. A bomb cell must
 * be set after the piece is enabled and before that choice, since enabling clears it.
 */
namespace Brambleport;

/// <summary>The ordinary coloured piece.</summary>
public class SimpleChip : Component, IChipLogic
{
    Chip? _chip;
    Slot? _target;

    /// <summary>Cell of the bomb that this piece's match is about to make; the piece flies there when destroyed.</summary>
    public Slot? target { set => _target = value; }

    public Chip GetChip() => _chip ??= GetComponent<Chip>()!;

    /// <summary>
    /// Without this, a piece reused from the pool could slide to the bomb cell of an earlier match.
    /// </summary>
    protected override void OnEnable() => _target = null;

    // The piece's part of the destroy pipeline is its own and is rewound for each destroy, like the pipeline.
    sealed class DestroyingRoutine : RewoundRoutine
    {
        readonly SimpleChip owner;
        Transform? entry;

        public DestroyingRoutine(SimpleChip owner) { this.owner = owner; }

        public override void Reset()
        {
            base.Reset();
            entry = null;
        }

        /// <summary>
        /// Each call runs one step and leaves in current what must finish before the next call.
        /// Once disposed, step is -1, so further calls fall to the default case and return false.
        /// </summary>
        public override bool MoveNext()
        {
            var chip = owner.GetChip();
            switch (step)
            {
                case 0:
                {
                    chip.busy = true;
                    var p = ProjectParameters.main;
                    FieldAssistant.main?.ShowEffect("fx_flash_04_gold", owner.transform.position, 0f, p != null ? p.fx_puzzle_scale : 0.3f, -1f);
                    AudioAssistant.Shot("ChipCrush");
                    current = Waits.Seconds(ChipFlight.Delay(0.1f));
                    step = 1;
                    return true;
                }
                case 1:
                {
                    chip.ParentRemove();
                    FieldAssistant.main?.field?.DecChipsCount(chip.id);

                    var session = SessionAssistant.main;
                    // IsColored comes first, so an uncoloured piece's id never indexes the target
                    // counts.
                    if (chip.IsColored() && session != null && session.countOfEachTargetCount[chip.id] > 0)
                    {
                        var item = TargetMission.GetTargetItem(Chip.chipTypes[chip.id]);
                        if (item == null) return End(chip);
                        entry = item.transform;
                        current = ChipFlight.FlyTo(chip, entry, Chip.ani_collect, false);
                        step = 2;
                        return true;
                    }

                    var target = owner._target;
                    // The cell may have been destroyed during the wait of step 0; the piece then
                    // dies in place.
                    if (target != null && !target.IsDestroyed)
                    {
                        current = owner.transform.DOMove(target.transform.position, 0.3f).SetEase(Ease.InOutQuad).SetLink(owner.gameObject);
                        step = 3;
                        return true;
                    }

                    chip.Play(Chip.ani_death, false);
                    current = chip.WhilePlaying(Chip.ani_death);
                    step = 3;
                    return true;
                }
                case 2:
                    // The tween aimed at the position read at take-off, so this lands the piece on
                    // the entry even if it has moved since.
                    owner.transform.position = entry!.position;
                    AudioAssistant.Shot("MissionGet");
                    return End(chip);
                case 3:
                    return End(chip);
                default:
                    return false;
            }
        }

        bool End(Chip chip)
        {
            chip.busy = false;
            Dispose();
            return false;
        }

        public override void Dispose()
        {
            base.Dispose();
            entry = null;
        }
    }

    DestroyingRoutine? destroying;

    public IEnumerator Destroying()
    {
        // Rewinding a routine in mid-run would send it back to step 0, so an overlapping call gets
        // a new one, which the field then keeps.
        if (destroying == null || destroying.running) destroying = new DestroyingRoutine(this);
        destroying.Reset();
        return destroying;
    }

    public string GetChipType() => "SimpleChip";
    public List<Chip> GetDangeredChips(List<Chip> stack) => ChipFlight.AddSelf(stack, GetChip());
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => true;
    public bool IsBomb() => false;
    /// <summary>
    /// Ladybird picks the highest score among pieces, so a stone still wanted, at 100, wins over
    /// this 1.
    /// </summary>
    public int GetPotencial() => 1;
}
