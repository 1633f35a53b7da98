namespace Brambleport;

/// <summary>The ordinary coloured piece.</summary>
public class SimpleChip : Component, IChipLogic
{
    Chip? _chip;
    Slot? _target;

    /// <summary>Cell of the bomb that this piece's match is about to make; the piece flies there when destroyed.</summary>
    public Slot? target { set => _target = value; }

    public Chip GetChip() => _chip ??= GetComponent<Chip>()!;

    protected override void OnEnable() => _target = null;

    public IEnumerator Destroying()
    {
        var chip = GetChip();
        chip.busy = true;
        var p = ProjectParameters.main;
        FieldAssistant.main?.ShowEffect("fx_flash_04_gold", transform.position, 0f, p != null ? p.fx_puzzle_scale : 0.3f, -1f);
        AudioAssistant.Shot("ChipCrush");
        yield return Waits.Seconds(ChipFlight.Delay(0.1f));

        chip.ParentRemove();
        FieldAssistant.main?.field?.DecChipsCount(chip.id);

        var session = SessionAssistant.main;
        if (chip.IsColored() && session != null && session.countOfEachTargetCount[chip.id] > 0)
        {
            var entry = TargetMission.GetTargetItem(Chip.chipTypes[chip.id]);
            if (entry == null)
            {
                chip.busy = false;
                yield break;
            }
            yield return ChipFlight.FlyTo(chip, entry.transform, Chip.ani_collect, false);
            transform.position = entry.transform.position;
            AudioAssistant.Shot("MissionGet");
            chip.busy = false;
            yield break;
        }

        if (_target != null && !_target.IsDestroyed)
        {
            yield return transform.DOMove(_target.transform.position, 0.3f).SetEase(Ease.InOutQuad).SetLink(gameObject);
            chip.busy = false;
            yield break;
        }

        chip.Play(Chip.ani_death, false);
        yield return ChipFlight.WhilePlaying(chip, Chip.ani_death);
        chip.busy = false;
    }

    public string GetChipType() => "SimpleChip";
    public List<Chip> GetDangeredChips(List<Chip> stack) => ChipFlight.AddSelf(stack, GetChip());
    public bool IsMatchable() => true;
    public bool IsBombBreaker() => true;
    public bool IsBomb() => false;
    public int GetPotencial() => 1;
}
