namespace Brambleport;

/// <summary>The goal window's list: the level title, its moves and one entry per target.</summary>
public sealed class GoalTargets : Component
{
    public const int MaxEntries = 6;
    /// <summary>Width of the window the row of goals stays inside.</summary>
    const float RowWidth = 780f, Spacing = 190f, IconSize = 140f;
    public Label? title, moves;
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
                if (kind.icon != null && kind.In(level.target) && n < MaxEntries) Set(n++, kind.icon, BoardCount(kind.target));
        }
        for (int i = 0; i < icons.Count; i++) icons[i].transform.parent!.gameObject.SetActive(i < n);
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

    /// <summary>The count the board's own target panel shows for a kind, once the session has counted it.</summary>
    static string BoardCount(FieldTarget target)
    {
        foreach (var entry in Component.FindObjectsOfType<TargetMission>())
            if (entry.target == target && entry.text != null) return entry.text.text;
        return "";
    }

    /// <summary>Refreshes now and again once the board's counters are set.</summary>
    public void OnShow()
    {
        Refresh();
        CancelInvoke(nameof(Refresh));
        Invoke(nameof(Refresh), 0.4f);
    }

    void Set(int i, string sprite, string count)
    {
        if (i >= icons.Count) return;
        icons[i].sprite = sprite;
        counts[i].text = count;
    }
}
