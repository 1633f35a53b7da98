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

    /// <summary>The scene of the given order, or null.</summary>
    public static DecorationProfile? SceneOf(int sceneid)
    {
        foreach (var kv in all)
            if (kv.Value.id == sceneid) return kv.Value;
        return null;
    }

    /// <summary>
    /// Keeps the current scene and its unlocked range inside the registry. A stored progress may come
    /// from another build of the game (through the cloud copy) with more scenes: an unlocked index that
    /// names no scene would keep every save from taking the current scene's progress, and a scene name
    /// this build does not know would leave the decoration screen empty.
    /// </summary>
    public static void RepairProgress(int storedLastIndex)
    {
        var current = DecorationProfile.main;
        if (current == null)
        {
            // the newest scene this build has within the stored range, else the first one
            DecorationProfile? best = null;
            foreach (var scene in all.Values)
                if (scene.id <= storedLastIndex && (best == null || scene.id > best.id)) best = scene;
            best ??= SceneOf(0);
            if (best == null || !LoadDecoration(best.scene)) return;
            best.lastIndex = best.id;
            return;
        }
        if (SceneOf(current.lastIndex) == null) current.lastIndex = current.id;
    }
}
