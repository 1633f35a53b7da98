namespace Brambleport;

/// <summary>One entry of the target panel: a count that falls as the player works, a check mark at zero.</summary>
public class TargetMission : Component
{
    public FieldTarget target;
    /// <summary>Colour id of a colour entry.</summary>
    public new int id = -1;
    /// <summary>The entry refreshes itself and registers itself as a landing point.</summary>
    public bool update = true;
    public GameObject? checkBox;
    public TextLabel? text;
    float lastTime;
    public float delay = 0.3f;

    /// <summary>Landing points by entry object name; lives for the whole run.</summary>
    static readonly Dictionary<string, Transform> targetTrans = new();

    static TargetMission() => Engine.OnReset(targetTrans.Clear);

    /// <summary>The entry registered under the name, or null; pieces fly to it.</summary>
    public static Transform? GetTargetItem(string name) =>
        targetTrans.TryGetValue(name, out var t) && t.IsAlive() ? t : null;

    /// <summary>Shows or hides the entry for the current level and refreshes it.</summary>
    public void OnShow()
    {
        var level = LevelProfile.main;
        var session = SessionAssistant.main;
        bool visible;
        if (target == FieldTarget.Color)
            visible = level != null && (level.target & FieldTarget.Color) != 0 && session != null
                && id >= 0 && id < session.countOfEachTargetCountCopy.Length && session.countOfEachTargetCountCopy[id] > 0;
        else
            visible = level != null && (level.target & target) != 0;
        gameObject.SetActive(visible);

        if (!gameObject.activeInHierarchy)
        {
            targetTrans.Remove(gameObject.name);
            return;
        }
        UpdateLabel();
        if (update) targetTrans[gameObject.name] = transform;
    }

    protected override void Update()
    {
        if (!update) return;
        float now = Time.realtimeSinceStartup;
        if (now < lastTime + delay) return;
        lastTime = now;
        UpdateLabel();
    }

    void UpdateLabel()
    {
        var s = SessionAssistant.main;
        var level = LevelProfile.main;
        if (s == null || !s.isPlaying || text == null || level == null) return;

        int count;
        switch (target)
        {
            case FieldTarget.Score:
                text.text = string.Format("{0}/{1}", s.score, level.firstStarScore);
                text.gameObject.SetActive(true);
                checkBox?.SetActive(false);
                return;
            case FieldTarget.Color:
                if (id < 0 || id >= s.countOfEachTargetCount.Length) return;
                count = s.countOfEachTargetCount[id];
                break;
            default:
                var kind = TargetKinds.Of(target);
                // A kind that is never counted down (the duel) leaves its label alone.
                if (kind != null && !kind.ShowsRemaining) return;
                count = kind != null ? kind.Remaining(s, level) : 0;
                // Delivered all: no generator may make another sugar piece.
                if (target == FieldTarget.SugarDrop && count == 0) s.creatingSugarDropsCount = 0;
                break;
        }
        if (count < 0) count = 0;
        SetCount(count);
    }

    // Only rewrites the label when the count changed, so a steady panel allocates nothing.
    int shown = int.MinValue;

    void SetCount(int count)
    {
        if (count != shown)
        {
            shown = count;
            text!.text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        checkBox?.SetActive(count == 0);
        text!.gameObject.SetActive(count != 0);
    }
}

/// <summary>The target and moves panel; its direct children are the entries.</summary>
public class TargetMissionListView : Component
{
    public TextLabel? moveText;
    public TextLabel? levelText;
    int shownMoves = int.MinValue;
    Action? onMoves, onMissions;
    LevelProfile? shownLevel;

    // A level started behind its Goals window: the panel shows that level's title and moves at once and
    // none of the goals of the level before, until the session counts the new ones.
    protected override void LateUpdate()
    {
        var level = LevelProfile.main;
        var session = SessionAssistant.main;
        // A board can be played before its start-up boosters land (under a tutorial page): the moves they
        // add change no session event until then, so the panel looks each frame; it redraws only on a change.
        if (session != null && session.isPlaying) UpdateMoveLimit();
        if (level == shownLevel) return;
        shownLevel = level;
        if (level == null) return;
        if (levelText != null) levelText.text = string.Format("{0} {1}", LevelWord, level.level);
        if (session != null && session.isPlaying) return;
        if (moveText != null && level.limitation == Limitation.Moves)
        {
            shownMoves = SUBoosterMove.MovesToStartWith(level);
            moveText.text = shownMoves.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).GetComponent<TargetMission>() != null) transform.GetChild(i).gameObject.SetActive(false);
    }

    protected override void Start()
    {
        onMoves = UpdateMoveLimit;
        onMissions = UpdateMissions;
        SessionAssistant.UpdateMoveCount += onMoves;
        SessionAssistant.UpdateTargetSession += onMissions;
    }

    protected override void OnDestroy()
    {
        if (onMoves != null) SessionAssistant.UpdateMoveCount -= onMoves;
        if (onMissions != null) SessionAssistant.UpdateTargetSession -= onMissions;
    }

    public void OnShow()
    {
        UpdateMoveLimit();
        UpdateMissions();
        if (levelText != null && SessionAssistant.main != null)
            levelText.text = string.Format("{0} {1}", LevelWord, SessionAssistant.main.GetLevel());
    }

    static string LevelWord => LocalizationAssistant.main != null ? LocalizationAssistant.main["TEXT_LEVEL"] : "Level";

    public void UpdateMoveLimit()
    {
        if (moveText == null || SessionAssistant.main == null) return;
        int moves = SessionAssistant.main.GetMovesCount() + SUBoosterMove.MovesOnTheWay(LevelProfile.main);
        if (moves == shownMoves) return;
        shownMoves = moves;
        moveText.text = moves.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void UpdateMissions()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            var entry = transform.GetChild(i).GetComponent<TargetMission>();
            entry?.OnShow();
        }
    }
}
