/*
 * Creates the game's foundation services, each as a component on a GameObject of its own, and
 * hands each the data it works from. Build calls the Add methods in a fixed order under one
 * parent. Each Add method opens its own Engine.Build() scope, so the component is added and its
 * fields are filled before that scope closes, and then returns the component. A missing settings
 * file or English string table ends the run with an exception, so the services that follow it are
 * not made.
 */
using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>
/// The foundation services of the game scene, in the order they must be created: the settings first
/// (the sound player and the profile read them while being created), then pool, registry, text, sound, profile.
/// </summary>
public static class FoundationScene
{
    public const string SettingsFile = "data/project_parameters.json";
    public const string EnglishTable = "text/strings_en.json";
    /// <summary>Boosters a player with an empty inventory starts with.</summary>
    public const string FirstStartInventory = "{\"cross\":1,\"spoon\":1,\"finger\":1}";

    /// <summary>Builds the services under <paramref name="parent"/> (scene roots when null).</summary>
    public static void Build(Transform? parent = null)
    {
        AddProjectParameters(parent);
        AddPool(parent);
        AddContent(parent);
        AddLocalization(parent);
        AddAudio(parent);
        AddProfile(parent);
    }

    public static ProjectParameters AddProjectParameters(Transform? parent = null)
    {
        using (Engine.Build())
        {
            var p = new GameObject("ProjectParameters", parent).AddComponent<ProjectParameters>();
            var text = Resources.LoadText(SettingsFile) ?? throw new SettingsException(SettingsFile + " is missing");
            p.ApplyOverrides(text, SettingsFile);
            return p;
        }
    }

    public static SPManager AddPool(Transform? parent = null, List<SPManager.PoolCollectionInfo>? entries = null)
    {
        using (Engine.Build())
        {
            var pool = new GameObject("SPManager", parent).AddComponent<SPManager>();
            // Only null selects the default entries; an empty list is kept and gives a pool
            // without collections.
            pool._collection = entries ?? PoolEntries.Build();
            return pool;
        }
    }

    /// <summary>The registry lists every template registered so far.</summary>
    public static ContentAssistant AddContent(Transform? parent = null)
    {
        using (Engine.Build())
        {
            var c = new GameObject("ContentAssistant", parent).AddComponent<ContentAssistant>();
            // A sorted copy, so the order of cItems depends neither on the order of registration
            // nor on the culture. It is taken once: a template registered after this call gets no
            // item here.
            var names = new List<string>(Templates.Names);
            names.Sort(StringComparer.Ordinal);
            foreach (var n in names) c.cItems.Add(new ContentAssistant.ContentAssistantItem(n));
            return c;
        }
    }

    public static LocalizationAssistant AddLocalization(Transform? parent = null)
    {
        using (Engine.Build())
        {
            var l = new GameObject("LocalizationAssistant", parent).AddComponent<LocalizationAssistant>();
            l.m_StringTable = LoadStringTable();
            return l;
        }
    }

    public static LocalizedStringTable LoadStringTable()
    {
        var table = new LocalizedStringTable();
        var text = Resources.LoadText(EnglishTable) ?? throw new InvalidOperationException(EnglishTable + " is missing");
        table.AddJson(SystemLanguage.English, text);
        return table;
    }

    public static AudioAssistant AddAudio(Transform? parent = null)
    {
        using (Engine.Build())
        {
            var go = new GameObject("AudioAssistant", parent);
            // Both sources are in place before AudioAssistant is added. They are of the same type,
            // so nothing but the order of adding tells them apart here.
            go.AddComponent<AudioSource>(); // music
            go.AddComponent<AudioSource>(); // effects
            var a = go.AddComponent<AudioAssistant>();
            // Each name serves twice, as the name of the Sound and as the name of its clip;
            // effects go to sounds and music to tracks.
            foreach (var name in SoundNames.Effects) a.sounds.Add(new AudioAssistant.Sound(name, new AudioClip(name)));
            foreach (var name in SoundNames.Music) a.tracks.Add(new AudioAssistant.Sound(name, new AudioClip(name)));
            return a;
        }
    }

    public static ProfileAssistant AddProfile(Transform? parent = null)
    {
        using (Engine.Build())
        {
            var p = new GameObject("ProfileAssistant", parent).AddComponent<ProfileAssistant>();
            p.firstStartInventory = FirstStartInventory;
            return p;
        }
    }
}
