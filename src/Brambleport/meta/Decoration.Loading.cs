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
    /// Applies the stored progress at start: the stored scene becomes the current one with its items'
    /// built state and the unlocked range. A stored scene this build does not know (the progress may come
    /// from another build through the cloud copy) falls back to the scene of the stored unlocked index,
    /// then to the first scene; an unlocked index that names no scene is brought back to the current one.
    /// </summary>
    public static void ApplyStoredProgress(string? sceneName, int storedLastIndex, IEnumerable<DecorationSetting> stored)
    {
        DecorationProfile? scene = null;
        if (!string.IsNullOrEmpty(sceneName)) all.TryGetValue(sceneName, out scene);
        scene ??= SceneOf(storedLastIndex) ?? SceneOf(0);
        if (scene == null) return;
        scene.ApplyStored(stored);
        // the current scene is unlocked, so the range reaches it at least
        scene.lastIndex = SceneOf(storedLastIndex) != null && storedLastIndex >= scene.id ? storedLastIndex : scene.id;
        DecorationProfile.main = scene;
    }
}
