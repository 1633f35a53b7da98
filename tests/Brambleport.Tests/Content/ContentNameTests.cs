/*
 * Checks that content names written in the game's source, or shown by its built scenes, can be
 * found in the matching registry. ContentNames.Scan parses the source into syntax trees and
 * returns one Asked per literal name, with its kind and place; Exists then looks that name up. The
 * theory runs once per Kind over a single cached scan, while the scene test reads sprites from
 * live renderers and images, which covers names put together at run time. Both hand their lists to
 * Unknown, which turns misses into the failure text. The scan works on syntax alone, without
 * resolving symbols, so methods and members are matched by bare name.
 */
using Brambleport.Desktop;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using LT = Brambleport.LevelTool;

namespace Brambleport.Tests.Content;

/// <summary>
/// Every sound, sprite, sorting layer and object layer the game names in its code and scene data exists:
/// an unknown sound is silent, an unknown sprite draws a generic tile, an unknown sorting layer sorts
/// as "Default" and an unknown object layer is never hit, all without a word.
/// </summary>
public class ContentNameTests
{
    /// <summary>
    /// Exists sends a kind without an arm of its own to the object-layer lookup, so a new kind
    /// needs an arm there as well as a way for the scan to recognise it.
    /// </summary>
    public enum Kind { Sound, Sprite, SortingLayer, ObjectLayer }

    /// <summary>
    /// For scanned source, where is "path:line"; for scene objects it is the path through the
    /// hierarchy. It serves only the failure text and takes no part in the lookup.
    /// </summary>
    public readonly record struct Asked(Kind kind, string name, string where);

    /// <summary>
    /// The search starts from the folder of the test binaries, so the result does not depend on the
    /// directory the tests are run from.
    /// </summary>
    static readonly string Root = LT.ShippedContent.FindRepoRoot(AppContext.BaseDirectory);
    /// <summary>
    /// Lazy, so the theory's cases share one parse of the source. The platform folder goes in as
    /// the second argument: its methods lend their parameter names, but literals inside it are not
    /// reported.
    /// </summary>
    static readonly Lazy<Asked[]> GameAsks = new(() => ContentNames.Scan(Sources("src/Brambleport"), Sources("src/Brambleport.Platform")));

    /// <summary>The C# files of a folder of the repository, by their path in it.</summary>
    internal static IEnumerable<(string path, string text)> Sources(string folder)
    {
        var dir = Path.Combine(Root, folder);
        // Directory enumeration promises no order; the ordinal sort gives the same order of
        // findings on every machine.
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Paths are relative with forward slashes, so the folder test below also works where
            // the separator is a backslash, and failure texts read alike on each platform.
            var rel = Path.GetRelativePath(Root, file).Replace('\\', '/');
            if (rel.Contains("/obj/") || rel.Contains("/bin/")) continue;
            yield return (rel, File.ReadAllText(file));
        }
    }

    /// <summary>
    /// The sprite table is shared static state, so the additions sit in a Lazy and run once per
    /// process. The true it returns carries no information; reading Value is what triggers them.
    /// </summary>
    static readonly Lazy<bool> recipes = new(() =>
    {
        // the families the desktop program adds before it paints the atlas
        ShellRecipes.AddTo(SpriteRecipes.Table);
        BoosterRecipes.AddTo(SpriteRecipes.Table);
        MetaMiscRecipes.AddTo(SpriteRecipes.Table);
        return true;
    });

    /// <summary>
    /// For sprites, &amp;&amp; evaluates recipes.Value first, so the extra families are in the
    /// table before IsKnown is asked. A negative layer number means the object layer is unknown.
    /// </summary>
    internal static bool Exists(Kind kind, string name) => kind switch
    {
        Kind.Sound => SoundNames.All.Contains(name),
        Kind.Sprite => recipes.Value && SpriteRecipes.IsKnown(name),
        Kind.SortingLayer => SortingLayers.Exists(name),
        _ => LayerMask.NameToLayer(name) >= 0,
    };

    /// <summary>
    /// Distinct works on the finished text, so a name repeated on one line is reported once, while
    /// the same name on two lines gives two entries.
    /// </summary>
    static string[] Unknown(IEnumerable<Asked> asked) =>
        asked.Where(a => !Exists(a.kind, a.name)).Select(a => $"{a.kind} \"{a.name}\" at {a.where}").Distinct().ToArray();

    [Theory]
    [InlineData(Kind.Sound)]
    [InlineData(Kind.Sprite)]
    [InlineData(Kind.SortingLayer)]
    [InlineData(Kind.ObjectLayer)]
    public void EveryNameTheCodeAsksForExists(Kind kind)
    {
        World.Reset();
        var asked = GameAsks.Value.Where(a => a.kind == kind).ToArray();
        Assert.NotEmpty(asked); // the scan still recognises how the game asks for this kind
        var unknown = Unknown(asked);
        Assert.True(unknown.Length == 0, string.Join("\n", unknown));
    }

    [Fact]
    public void EverySpriteAndLayerOfTheBuiltScenesAndTemplatesExists()
    {
        // names made at run time from scene data ("Debris_" + skin, decoration pictures) show on the built objects
        World.Reset();
        // Registration comes before the load, which finds the scene by its name.
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        World.Steps(3);
        // The names are copied into an array first, so instantiating a template cannot disturb the
        // enumeration.
        foreach (var name in Templates.Names.Order(StringComparer.Ordinal).ToArray())
            Templates.Instantiate(name);
        World.Step();

        var asked = new List<Asked>();
        // Passing true includes inactive objects, so pictures hidden at start are checked too. An
        // empty sprite asks for nothing and is skipped.
        foreach (var r in Component.FindObjectsOfType<SpriteRenderer>(true))
            if (!string.IsNullOrEmpty(r.sprite)) asked.Add(new(Kind.Sprite, r.sprite, Path(r.transform)));
        foreach (var i in Component.FindObjectsOfType<Image>(true))
            if (!string.IsNullOrEmpty(i.sprite)) asked.Add(new(Kind.Sprite, i.sprite, Path(i.transform)));
        Assert.NotEmpty(asked);
        var unknown = Unknown(asked);
        Assert.True(unknown.Length == 0, string.Join("\n", unknown));

        // Builds the path from the root down, such as "Board/Slot/Icon", ending at the transform
        // without a parent.
        static string Path(Transform t) => t.parent == null ? t.name : Path(t.parent) + "/" + t.name;
    }

    [Fact]
    public void TheScanFindsNamesInCallsAssignmentsAndConstants()
    {
        // These helpers are passed as declarations only. Their parameter names decide what a call
        // in the probe asks for: "sprite" and "icon" mean a sprite, "layer" a sorting layer, while
        // "name" and "key" mean nothing.
        const string declarations = """
            static class Helpers
            {
                public static void Img(Transform parent, string name, string? sprite, Vector2 size) { }
                public static void Round(Transform parent, string key, string icon, int order = 0) { }
                public static void Sprite(GameObject go, string sprite, string layer, int order) { }
                public static void SetSorting(string layer, int order) { }
            }
            """;
        const string game = """
            class Probe
            {
                public const string SOUND_Win = "YouWin";
                string[] rewardIcons = { "Coin", "NoSuchIcon" };
                void Go(bool big)
                {
                    AudioAssistant.Shot("Coin");
                    Helpers.Img(t, "Title", big ? "Panel" : "NoSuchThing", size);
                    Round(t, "key", icon: "Heart");
                    Helpers.Sprite(go, "Star", "Chips", 2);
                    renderer.sprite = "NoSuchSprite";
                    renderer.sortingLayerName = "Overlay";
                    renderer.SetSorting("UI", 3);
                    go.layer = LayerMask.NameToLayer("Slots");
                    Shot(dynamicName);
                }
            }
            """;
        World.Reset();
        var asked = ContentNames.Scan(new[] { ("probe.cs", game) }, new[] { ("helpers.cs", declarations) });

        // The order is that of the source. "Title" and "key" are absent because their parameters
        // name no content, and dynamicName because it is not a literal.
        Assert.Equal(new[]
        {
            "Sound YouWin", "Sprite Coin", "Sprite NoSuchIcon", "Sound Coin", "Sprite Panel", "Sprite NoSuchThing",
            "Sprite Heart", "Sprite Star", "SortingLayer Chips", "Sprite NoSuchSprite", "SortingLayer Overlay",
            "SortingLayer UI", "ObjectLayer Slots",
        }, asked.Select(a => $"{a.kind} {a.name}"));
        Assert.Equal(new[]
        {
            "Sprite \"NoSuchIcon\" at probe.cs:4", "Sound \"Coin\" at probe.cs:7", "Sprite \"NoSuchThing\" at probe.cs:8",
            "Sprite \"NoSuchSprite\" at probe.cs:11", "SortingLayer \"Overlay\" at probe.cs:12", "ObjectLayer \"Slots\" at probe.cs:14",
        }, Unknown(asked));
    }
}

/// <summary>
/// Finds the content names C# source asks for: string literals passed to a sound call ("Shot", "PlayMusic",
/// "PlaySound", "SoundShot"), to a parameter named for a sprite ("sprite", "icon") or a sorting layer
/// ("layer", "layerName", "sortingLayerName"), assigned to such a member or to one holding sprite or icon
/// names, given to an object-layer lookup, or held by a SOUND_/MUSIC_ constant. Names built at run time are
/// not literals and are left to the built-scene check.
/// </summary>
public static class ContentNames
{
    /// <summary>
    /// Matched by bare method name whatever the receiver; only the first argument is taken as the
    /// sound.
    /// </summary>
    static readonly HashSet<string> SoundCalls = new() { "Shot", "PlayMusic", "PlaySound", "SoundShot" };
    /// <summary>
    /// Each argument of these calls is taken as a layer name, since a mask can be built from
    /// several.
    /// </summary>
    static readonly HashSet<string> ObjectLayerCalls = new() { "NameToLayer", "GetMask", "SetLayerMask" };
    static readonly HashSet<string> SpriteParams = new() { "sprite", "icon" };
    static readonly HashSet<string> LayerParams = new() { "layer", "layerName", "sortingLayerName" };
    static readonly HashSet<string> SpriteMembers = new() { "sprite", "icon" };
    /// <summary>
    /// "layer" is a parameter name above but not a member here: the layer of a game object is a
    /// number, as in go.layer = LayerMask.NameToLayer("Slots"), where the call itself reports the
    /// name.
    /// </summary>
    static readonly HashSet<string> LayerMembers = new() { "sortingLayerName" };

    /// <summary>
    /// The shape of one overload, enough to tell whether a call's argument count fits.
    /// Round(parent, key, icon, order = 0) gives four names, three required and paramsLast false,
    /// so it fits calls with three or four arguments.
    /// </summary>
    sealed record Method(string[] names, int required, bool paramsLast);

    /// <summary>Names asked for in <paramref name="game"/>; <paramref name="declarationsOnly"/> adds the parameter names of its methods.</summary>
    public static ContentNameTests.Asked[] Scan(IEnumerable<(string path, string text)> game, IEnumerable<(string path, string text)> declarationsOnly)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        // The path given to the parser comes back later from GetLineSpan, which is how a finding
        // knows its file.
        var gameTrees = game.Select(f => CSharpSyntaxTree.ParseText(f.text, options, f.path)).ToArray();
        var otherTrees = declarationsOnly.Select(f => CSharpSyntaxTree.ParseText(f.text, options, f.path)).ToArray();

        // Keyed by bare name, so methods of the same name in different classes share one list. It
        // must be complete before the second pass, as a call may precede its declaration or lie in
        // another file.
        var methods = new Dictionary<string, List<Method>>();
        foreach (var tree in gameTrees.Concat(otherTrees))
            foreach (var node in tree.GetRoot().DescendantNodes())
            {
                var (name, list) = node switch
                {
                    MethodDeclarationSyntax m => (m.Identifier.Text, m.ParameterList),
                    LocalFunctionStatementSyntax l => (l.Identifier.Text, l.ParameterList),
                    _ => ("", null),
                };
                if (list == null) continue;
                var ps = list.Parameters;
                var method = new Method(ps.Select(p => p.Identifier.Text).ToArray(), ps.Count(p => p.Default == null && !IsParams(p)),
                    ps.Count > 0 && IsParams(ps[^1]));
                if (!methods.TryGetValue(name, out var overloads)) methods[name] = overloads = new();
                overloads.Add(method);
            }

        var found = new List<ContentNameTests.Asked>();
        // Only the game's trees are searched. Nodes come in source order, and a call nested in
        // another call's arguments is visited in its own right.
        foreach (var tree in gameTrees)
            foreach (var node in tree.GetRoot().DescendantNodes())
                switch (node)
                {
                    case InvocationExpressionSyntax call:
                        Call(call, methods, found);
                        break;
                    // Assignments inside object initialisers are the same kind of node, so new X {
                    // sprite = "Coin" } is found here too.
                    case AssignmentExpressionSyntax assign when MemberName(assign.Left) is string member:
                        Member(member, assign.Right, found);
                        break;
                    case VariableDeclaratorSyntax v when v.Initializer != null:
                        // The prefix is tested first and counts for locals as well as fields.
                        // Otherwise only fields go by their name; a local called icon is not
                        // reported.
                        if (v.Identifier.Text.StartsWith("SOUND_", StringComparison.Ordinal) || v.Identifier.Text.StartsWith("MUSIC_", StringComparison.Ordinal))
                            Add(ContentNameTests.Kind.Sound, v.Initializer.Value, found);
                        else if (v.Parent?.Parent is FieldDeclarationSyntax) Member(v.Identifier.Text, v.Initializer.Value, found);
                        break;
                }
        return found.ToArray();
    }

    static bool IsParams(ParameterSyntax p) => p.Modifiers.Any(m => m.IsKind(SyntaxKind.ParamsKeyword));

    /// <summary>
    /// Gives the last part of the name: both sprite and renderer.sprite yield "sprite". Other
    /// forms, such as an indexer, yield null and are passed over.
    /// </summary>
    static string? MemberName(ExpressionSyntax e) => e switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text,
        _ => null,
    };

    static void Member(string member, ExpressionSyntax value, List<ContentNameTests.Asked> found)
    {
        if (SpriteMembers.Contains(member) || HoldsSpriteNames(member)) Add(ContentNameTests.Kind.Sprite, value, found);
        else if (LayerMembers.Contains(member)) Add(ContentNameTests.Kind.SortingLayer, value, found);
    }

    // rewardIcons, missionIcons, lockedIcon, backgroundSprite: members that hold sprite names
    static bool HoldsSpriteNames(string member)
    {
        // Removes the plural, so "rewardIcons" is tested as "rewardIcon". The endings are
        // case-sensitive; plain "icon" and "sprite" are matched by SpriteMembers instead.
        var m = member.TrimEnd('s');
        return m.EndsWith("Icon", StringComparison.Ordinal) || m.EndsWith("Sprite", StringComparison.Ordinal);
    }

    static void Call(InvocationExpressionSyntax call, Dictionary<string, List<Method>> methods, List<ContentNameTests.Asked> found)
    {
        // The fallback covers a generic method called without a receiver, whose name is a
        // different kind of node.
        var name = MemberName(call.Expression) ?? (call.Expression as GenericNameSyntax)?.Identifier.Text;
        if (name == null) return;
        var args = call.ArgumentList.Arguments;
        if (SoundCalls.Contains(name))
        {
            if (args.Count > 0) Add(ContentNameTests.Kind.Sound, args[0].Expression, found);
            return;
        }
        if (ObjectLayerCalls.Contains(name))
        {
            foreach (var a in args) Add(ContentNameTests.Kind.ObjectLayer, a.Expression, found);
            return;
        }
        // A method declared in neither set of sources has no known parameter names, so its
        // arguments are left alone.
        if (!methods.TryGetValue(name, out var overloads)) return;
        for (int i = 0; i < args.Count; i++)
        {
            // A named argument states its parameter itself, and that name is used instead of its
            // position.
            string? param = args[i].NameColon?.Name.Identifier.Text;
            ContentNameTests.Kind? kind = null;
            foreach (var m in overloads)
            {
                // Drops overloads the argument count cannot fit: too few for the required
                // parameters, or too many without a params tail.
                if (args.Count < m.required || (args.Count > m.names.Length && !m.paramsLast)) continue;
                // An index past the last name can only belong to a params tail here, so it takes
                // the last parameter's name. For Img(t, "Title", x, size), index 2 gives "sprite".
                var p = param ?? (i < m.names.Length ? m.names[i] : m.names[^1]);
                if (SpriteParams.Contains(p)) kind = ContentNameTests.Kind.Sprite;
                else if (LayerParams.Contains(p)) kind = ContentNameTests.Kind.SortingLayer;
            }
            // Added after the loop, so an argument is reported once however many overloads agree.
            // If they disagree, the last one naming content decides.
            if (kind is ContentNameTests.Kind k) Add(k, args[i].Expression, found);
        }
    }

    /// <summary>The literal names an expression can take: a string, either side of a choice, the items of an array.</summary>
    static void Add(ContentNameTests.Kind kind, ExpressionSyntax e, List<ContentNameTests.Asked> found)
    {
        // Unwraps the expression recursively until it reaches literals. A form without a case,
        // such as a variable, a concatenation or an interpolated string, adds nothing.
        switch (e)
        {
            // "" asks for nothing: no sprite, or the layer the object already has
            case LiteralExpressionSyntax lit when lit.IsKind(SyntaxKind.StringLiteralExpression) && lit.Token.ValueText.Length > 0:
                var line = lit.GetLocation().GetLineSpan();
                // Roslyn counts lines from zero, hence the + 1.
                found.Add(new(kind, lit.Token.ValueText, $"{line.Path}:{line.StartLinePosition.Line + 1}"));
                break;
            case ConditionalExpressionSyntax c:
                // Which side is taken is only known at run time, so both must exist. The condition
                // is not searched.
                Add(kind, c.WhenTrue, found);
                Add(kind, c.WhenFalse, found);
                break;
            case ParenthesizedExpressionSyntax p:
                Add(kind, p.Expression, found);
                break;
            case InitializerExpressionSyntax init:
                foreach (var x in init.Expressions) Add(kind, x, found);
                break;
            case ImplicitArrayCreationExpressionSyntax arr:
                Add(kind, arr.Initializer, found);
                break;
            case ArrayCreationExpressionSyntax arr when arr.Initializer != null:
                Add(kind, arr.Initializer, found);
                break;
            case CollectionExpressionSyntax coll:
                // Only plain elements are followed; a spread such as ..others is skipped.
                foreach (var el in coll.Elements.OfType<ExpressionElementSyntax>()) Add(kind, el.Expression, found);
                break;
        }
    }
}
