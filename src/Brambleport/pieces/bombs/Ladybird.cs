namespace Brambleport;

// The ladybird bomb; its flight and choice of target come with the colour bomb and ladybird feature.
public partial class Ladybird : Component
{
    /// <summary>Cells claimed by ladybirds that are choosing or flying; emptied whenever a board is built.</summary>
    public static readonly List<Slot> targetStack = new();

    static Ladybird()
    {
        Engine.OnReset(() => targetStack.Clear());
    }
}
