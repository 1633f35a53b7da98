namespace Brambleport.Automation;

/// <summary>The buttons of the running game by name (a button's name, else its object's), for scripted input and tests.</summary>
public static class Buttons
{
    /// <summary>
    /// The button of that name, shown or hidden; null when there is none. A name is one button's: two
    /// buttons of one name would leave a script pressing the wrong one, so that throws.
    /// </summary>
    public static Button? Named(string name) => Single(name, shownOnly: false);

    /// <summary>The button of that name that is on screen and takes presses now; null while there is none.</summary>
    public static Button? Pressable(string name) => Single(name, shownOnly: true);

    static Button? Single(string name, bool shownOnly)
    {
        Button? found = null;
        foreach (var b in Component.FindObjectsOfType<Button>(includeInactive: !shownOnly))
        {
            if (b.IsDestroyed || (b.buttonName != name && b.gameObject.name != name)) continue;
            if (shownOnly && !(b.isActiveAndEnabled && b.IsInteractable())) continue;
            if (found != null && found != b) throw new InvalidOperationException($"two buttons are named {name}");
            found = b;
        }
        return found;
    }
}
