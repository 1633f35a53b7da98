/*
 * Fills the goal window from LevelProfile.main each time it is shown. Refresh writes the title and
 * moves, then hands out slots in order: colour targets first, then the other target kinds that
 * have an icon. Unused slots are hidden and the used ones are spread in a centred row.
 */
namespace Brambleport;

/// <summary>The goal window's list: the level title, its moves and one entry per target.</summary>
public sealed class GoalTargets : Component
{
    public const int MaxEntries = 6;
    /// <summary>Width of the window the row of goals stays inside.</summary>
    const float RowWidth = 780f, Spacing = 190f, IconSize = 140f;
    public Label? title, moves;
    /// <summary>
    /// Runs parallel to counts: slot i takes its picture here and its text there, and the icon's
    /// parent is what gets hidden or moved.
    /// </summary>
    public readonly List<Image> icons = new();
    public readonly List<Label> counts = new();

    public void Refresh()
    {
        var level = LevelProfile.main;
        if (title != null) title.text = level != null ? "Level " + level.level : "Level";
        if (moves != null) moves.text = level != null && level.limitation == Limitation.Moves ? StartMoves(level) + " moves" : "";
        int n = 0;
        if (level != null)
        {
            if ((level.target & FieldTarget.Color) != 0)
                for (int c = 0; c < level.countOfEachTargetCount.Length && n < MaxEntries; c++)
                    if (level.countOfEachTargetCount[c] > 0) Set(n++, "SimpleChip" + Chip.chipTypes[c], level.countOfEachTargetCount[c].ToString());
            foreach (var kind in TargetKinds.all)
                if (kind.icon != null && kind.In(level.target) && n < MaxEntries) Set(n++, kind.icon, StartCount(kind, level));
        }
        for (int i = 0; i < icons.Count; i++) icons[i].transform.parent!.gameObject.SetActive(i < n);
        // Up to four goals keep the full spacing of 190; more are squeezed into the row. With six,
        // the step is 780 / 6 = 130, icons shrink to 114, and centres run from -325 to 325, so the
        // outer edges at 382 stay within the half width of 390.
        float step = n > 0 ? MathF.Min(Spacing, RowWidth / n) : Spacing;
        float icon = MathF.Min(IconSize, step - 16f);
        float x = -(n - 1) * step * 0.5f;
        for (int i = 0; i < n; i++)
        {
            icons[i].transform.parent!.localPosition = new Vector3(x, 0, 0);
            icons[i].size = new Vector2(icon, icon);
            x += step;
        }
    }

    static int StartMoves(LevelProfile level) => SUBoosterMove.MovesToStartWith(level);

    // Read from the level itself: the board it opens over is still being built (or is the last level's).
    static string StartCount(TargetKind kind, LevelProfile level) =>
        !kind.ShowsRemaining ? "" : TargetKinds.StartCount(kind, level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void OnShow() => Refresh();

    void Set(int i, string sprite, string count)
    {
        if (i >= icons.Count) return;
        icons[i].sprite = sprite;
        counts[i].text = count;
    }
}
