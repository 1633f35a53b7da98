namespace Brambleport;

// A booster chosen before a level; the buttons and their views come with the start-up booster feature.
public partial class SUBoosterButton : Component
{
    /// <summary>Ids of the boosters chosen for the next level.</summary>
    public static readonly List<string> bag = new();

    static readonly string[] placed = { "bombs", "rainbow", "ladybird", "move", "time" };

    static SUBoosterButton()
    {
        Engine.OnReset(() => bag.Clear());
    }

    /// <summary>Places the chosen boosters' logic objects under the board's folder, in bag order.</summary>
    public static void Generate(GameObject? parent)
    {
        foreach (var id in bag)
        {
            if (Array.IndexOf(placed, id) < 0) continue;
            var go = ContentAssistant.main != null ? ContentAssistant.main.GetItem(id) : null;
            if (go != null) go.transform.SetParent(parent?.transform, true);
        }
    }
}
