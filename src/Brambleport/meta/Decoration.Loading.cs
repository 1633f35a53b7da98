namespace Brambleport;

// Registry steps the profile loader runs at start.
public static partial class Decoration
{
    /// <summary>Has the level-data loader read the decoration file into <see cref="all"/>.</summary>
    public static void DecorationLoadStart()
    {
        var field = FieldAssistant.main;
        if (field == null) return;
        try { field.LoadDecoration(false); }
        catch (LevelDataException e) { Engine.ReportError(e); } // a damaged file leaves the registry as it was
    }

    /// <summary>Makes the named scene the current one; false when the registry has no such scene.</summary>
    public static bool LoadDecoration(string? scene)
    {
        if (string.IsNullOrEmpty(scene) || !all.TryGetValue(scene, out var profile)) return false;
        DecorationProfile.main = profile;
        return true;
    }

    /// <summary>Makes the scene of the given order the current one; false when there is none.</summary>
    public static bool LoadDecoration(int sceneid)
    {
        foreach (var kv in all)
            if (kv.Value.id == sceneid) return !string.IsNullOrEmpty(kv.Key) && LoadDecoration(kv.Key);
        return false;
    }
}
