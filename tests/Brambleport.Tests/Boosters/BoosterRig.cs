namespace Brambleport.Tests.Boosters;

/// <summary>A level from board text with the board input and a scripted pointer; targets far away, so no level ends under the test.</summary>
internal sealed class BoosterRig
{
    public readonly ScriptedInput input = new();
    public SessionAssistant session = null!;
    public ControlAssistant control = null!;
    public LevelProfile level = null!;

    public UserProfile Profile => ProfileAssistant.main.local_profile;

    public static BoosterRig Start(string board, FieldTarget target = FieldTarget.Color, int moves = 30,
        Action<LevelProfile>? edit = null, Action? beforeStart = null)
    {
        var rig = new BoosterRig();
        rig.level = TextBoard.Level(board, target, moves, TextBoard.FarTargets);
        if ((target & FieldTarget.Biscuit) != 0) rig.level.target |= FieldTarget.Color;
        edit?.Invoke(rig.level);
        rig.session = TextBoard.Start(rig.level, input: rig.input, beforeStart: () =>
        {
            rig.control = new GameObject("ControlAssistant").AddComponent<ControlAssistant>();
            rig.control.controlCamera = Camera.main;
            World.Step();
            Assert.True(ProfileAssistant.main.IsInitialized);
            rig.Profile.inventoryData.Clear();
            beforeStart?.Invoke();
        });
        World.RunUntil(() => rig.session.CanIWait(), 5f);
        return rig;
    }

    /// <summary>The rig's level started again on the same board scene.</summary>
    public void StartLevel()
    {
        session = TextBoard.StartAgain(level);
        World.RunUntil(() => session.CanIWait(), 5f);
    }

    public void Own(string item, int count) => Profile.inventoryData[item] = count;

    public int Owned(string item) => Profile.GetInventoryData(item);

    public Vector2 Screen(int x, int y)
    {
        var p = Camera.main!.WorldToScreenPoint(TextBoard.Cell(x, y).transform.position);
        return new Vector2(p.X, p.Y);
    }

    public void Tap(int x, int y, int frames = 3)
    {
        input.Tap(Screen(x, y));
        World.Steps(frames);
    }

    /// <summary>A logic object as its button makes it, used as a non-tutorial button would.</summary>
    public static T Logic<T>(string template) where T : IBoosterLogic
    {
        BoosterButton.bbtype = BoosterButton.BoosterButtonType.Use;
        var go = ContentAssistant.main.GetItem(template)!;
        return go.GetComponent<T>()!;
    }

    public static Slot Cell(int x, int y) => TextBoard.Cell(x, y);
}
