namespace Brambleport;

/// <summary>What differs by kind of piece; every piece object carries exactly one beside its <see cref="Chip"/>.</summary>
public interface IChipLogic
{
    /// <summary>The kind's part of the destroy pipeline; clearing <see cref="Chip.destroying"/> keeps the piece.</summary>
    IEnumerator Destroying();
    string GetChipType();
    /// <summary>Adds what this piece's destruction reaches to the list and gives the same list.</summary>
    List<Chip> GetDangeredChips(List<Chip> stack);
    bool IsMatchable();
    /// <summary>A match holding a piece that is no bomb breaker makes no bomb.</summary>
    bool IsBombBreaker();
    bool IsBomb();
    int GetPotencial();
}

/// <summary>Flights of collected pieces to their entry of the target display.</summary>
internal static class ChipFlight
{
    /// <summary>Detaches the piece and flies it to <paramref name="target"/>; ends when the tween completes.</summary>
    public static IEnumerator FlyTo(Chip chip, Transform target, string clip, bool loop)
    {
        chip.ParentRemove();
        chip.SetSortingLayer("UI", 10);
        chip.Play(clip, loop);
        float duration = Rand.Range(0.5f, 1f);
        yield return chip.transform.DOMove(target.position, duration).SetEase(Ease.InOutQuad).SetLink(chip.gameObject);
    }

    /// <summary>Adds the piece itself unless the list already holds it.</summary>
    public static List<Chip> AddSelf(List<Chip> stack, Chip? chip)
    {
        if (chip != null && !stack.Contains(chip)) stack.Add(chip);
        return stack;
    }

    public static float Delay(float t) => SessionAssistant.main != null ? SessionAssistant.main.GetDelayTime(t) : t;
}
