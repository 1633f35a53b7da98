namespace Brambleport;

/// <summary>
/// Without the level windows a decided level would leave an empty screen: a won level goes on to the
/// next one, a lost one (the out-of-moves offer or a retry) starts again.
/// </summary>
public sealed class PlayLoop : Component
{
    public float pause = 2f;
    float decidedAt = -1f;

    protected override void Update()
    {
        var s = SessionAssistant.main;
        var fa = FieldAssistant.main;
        var level = LevelProfile.main;
        if (s == null || fa == null || level == null || fa.isBuilding) return;
        bool decided = s.lastNode is UIAssistant.NODE_LEVEL_CLEAR or UIAssistant.NODE_LEVEL_FAIL or UIAssistant.NODE_LEVEL_RETRY;
        if (!decided) { decidedAt = -1f; return; }
        if (decidedAt < 0f) { decidedAt = Time.time; return; }
        if (Time.time - decidedAt < pause) return;
        decidedAt = -1f;
        int next = s.lastNode == UIAssistant.NODE_LEVEL_CLEAR ? level.level + 1 : level.level;
        s.RestartLevel();
        if (!BoardScene.StartLevel(next)) BoardScene.StartLevel(1);
    }
}
