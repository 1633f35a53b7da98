namespace Brambleport;

/// <summary>Sets the engine's frame rate from the battery-saving switch, which it keeps in the preference store.</summary>
public class FrameAssistant : Component
{
    public const string keyBattery = "set_Battery";

    public static FrameAssistant? main;

    /// <summary>Frame rate in normal mode; the scene data may override it.</summary>
    public int BaseFPS = 60;
    bool isBattery;

    public bool IsPowerSaving => isBattery;

    static FrameAssistant()
    {
        Engine.OnReset(static () => main = null);
    }

    protected override void Awake()
    {
        main = this;
        SetBattery(VelbrookPrefs.GetBool(keyBattery, false));
    }

    protected override void OnDestroy()
    {
        if (main == this) main = null;
    }

    /// <summary>Battery saving halves the frame rate (integer division); the choice is stored.</summary>
    public void SetBattery(bool bSet)
    {
        isBattery = bSet;
        // a scene value of 0 or less would stop the frame loop; such a value counts as one frame a second
        int fps = Math.Max(1, BaseFPS);
        Application.targetFrameRate = bSet ? Math.Max(1, fps / 2) : fps;
        VelbrookPrefs.SetBool(keyBattery, bSet);
    }
}
