namespace Brambleport;

// Play session state; only the colour mask lives here so far, the rest of the type comes with the session feature.
public partial class SessionAssistant : Component
{
    public static SessionAssistant? main;

    /// <summary>Entry i is the colour id that colour target slot i and colour draw i stand for.</summary>
    public int[] colorMask = new int[6];

    static SessionAssistant()
    {
        Engine.OnReset(() => main = null);
    }

    protected override void Awake()
    {
        main = this;
    }

    public void RegenColorMask()
    {
        colorMask = new int[Chip.chipTypes.Length];
        for (int i = 0; i < colorMask.Length; i++) colorMask[i] = i;
    }
}
