/*
 * Walks the game's content tables and source in one pass and reports the gaps together. The main
 * test starts a shell world, goes through the target kinds, popups, boosters and decoration
 * scenes, and adds a line to one shared list for each problem, asserting only at the end that the
 * list is empty. TextKeys and NodeLiterals supply the source side: each parses the files and
 * returns literals with their places, the first for text keys, the second for node and signal
 * names that should be constants. The other two tests feed these scanners short probes to pin what
 * they find and what they leave out.
 */
using System.Text.Json;
using Brambleport.Tests.Meta;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Brambleport.Tests.Content;

/// <summary>
/// One pass over everything the game declares content in: the rows of the kinds table (template, sprites,
/// sounds, tutorial text), the rows of the popup table (a node with its views built), and every text key
/// the code asks for, by literal in the source or built at run time from the game's own lists. Each of
/// these fails silently in the game: an unknown template builds nothing, a missing key shows itself.
/// </summary>
public class ContentSweepTests
{
    [Fact]
    public void EveryRowAndEveryTextKeyOfTheGameHasItsContent()
    {
        // The world has to be running first: the string table and the flow graph checked below are
        // read from what it set up.
        var w = ShellWorld.Start(ShellWorld.Player(3));
        // Only the English table is consulted, so a key missing from another language is not
        // noticed here.
        var text = LocalizationAssistant.main.m_StringTable.GetTable(SystemLanguage.English);
        var problems = new List<string>();
        // A null key means the row has no text and passes. An entry that exists but is blank
        // counts as missing, since the player would see nothing.
        void Key(string? key, string where)
        {
            if (key != null && (!text.TryGetValue(key, out var t) || string.IsNullOrWhiteSpace(t)))
                problems.Add($"text key \"{key}\" ({where}) is not in the string table");
        }

        var templates = Templates.Names.ToHashSet(StringComparer.Ordinal);
        foreach (var k in TargetKinds.all)
        {
            // Rows without a template are named by their target, so a failure can still be traced
            // to its row.
            string row = "kind " + (k.template ?? k.target.ToString());
            if (k.template != null && !templates.Contains(k.template)) problems.Add($"{row}: template \"{k.template}\" is not registered");
            // Both sprites are optional; null is skipped, while an empty string would be looked up
            // like any other name.
            foreach (var sprite in new[] { k.icon, k.templateSprite })
                if (sprite != null && !ContentNameTests.Exists(ContentNameTests.Kind.Sprite, sprite)) problems.Add($"{row}: sprite \"{sprite}\" is not drawn");
            foreach (var sound in k.sounds)
                if (!ContentNameTests.Exists(ContentNameTests.Kind.Sound, sound)) problems.Add($"{row}: sound \"{sound}\" is not synthesised");
            Key(k.tutorialKey, row);
        }

        var graph = w.parts.flow.graph!;
        foreach (var p in Popups.All)
            if (graph.GetNode(p.node) == null) problems.Add($"popup row \"{p.node}\" has no node in the flow graph");
        problems.AddRange(PopupRuleTests.UnbuiltViews(graph));
        // The names to look for are the popups' own nodes plus the show signal. Nodes outside the
        // popup table are not searched for.
        var names = Popups.All.Select(p => p.node).Append(UIAssistant.SIGNAL_CATEGORY_SHOW).ToHashSet(StringComparer.Ordinal);
        foreach (var (name, where) in NodeLiterals.Scan(Sources(), names))
            problems.Add($"node or signal name \"{name}\" written out at {where}: use its constant on UIAssistant");

        foreach (var (key, where) in TextKeys.Scan(Sources())) Key(key, where);
        // These keys are built by DescKey from an id, so no literal exists for the scan to find;
        // the game's own id list supplies them.
        foreach (var id in SUBoosterButton.ids) Key(SUBoosterButton.DescKey(id), "start-up booster " + id);
        // Each property name under "decorations" becomes a key: a scene called "garden" would need
        // EPISODE_TITLE_GARDEN. Upper-casing is invariant so that the machine's culture cannot
        // change the key.
        using (var deco = JsonDocument.Parse(Resources.LoadText("data/decoration.json")!))
            foreach (var scene in deco.RootElement.GetProperty("decorations").EnumerateObject())
                Key("EPISODE_TITLE_" + scene.Name.ToUpperInvariant(), "decoration scene " + scene.Name);

        // A key can be found by two rules at the same place, for instance by a constant's name and
        // by the lookup it holds, so equal lines are merged.
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void TheScanFindsTheKeysOfLookupsConstantsAndKeyNamedHolders()
    {
        // Lines that must be found are mixed with near misses: a prefix constant, reward ids, a
        // setting read through nested calls, an index into another object and a plain log text.
        const string probe = """
            class Probe
            {
                public const string TEXT_SAVE = "TEXT_NOTI_SAVE";
                const string keyShownPrefix = "tutorial_shown_";
                static readonly Dictionary<int, string> descKeys = WithMore(new() { [1] = "TUTORIAL_A" });
                static readonly string[] rewardKeys = { "coin" };
                void Go(bool big)
                {
                    a.text = LocalizationAssistant.main["TEXT_LEVEL"];
                    b.text = LocalizationAssistant.main?["TEXT_OTHER"] ?? "fallback";
                    c.text = Localized(big ? "BIG" : "SMALL");
                    string key = "ITEM_DESC";
                    ApiKey = Env(Text(root, "api_key_env"));
                    row.tutorialKey = "TUTORIAL_B";
                    prefs["not_a_text"] = 1;
                    Log("Plain words");
                }
            }
            """;
        // "api_key_env" stays out although ApiKey ends in "Key": a string passed to a call is not
        // followed. "TUTORIAL_A" is found because WithMore receives a new object whose initialiser
        // is opened. "fallback" lies outside the lookup's brackets.
        Assert.Equal(new[] { "TEXT_NOTI_SAVE", "TUTORIAL_A", "TEXT_LEVEL", "TEXT_OTHER", "BIG", "SMALL", "ITEM_DESC", "TUTORIAL_B" },
            TextKeys.Scan(new[] { ("probe.cs", probe) }).Select(k => k.key));
    }

    [Fact]
    public void TheScanFindsNodeNamesWrittenOutWhereTheFlowIsSteered()
    {
        const string probe = """
            class Probe
            {
                public const string NODE_GOAL = "Goal";
                void Go()
                {
                    GoToNode("Goal");
                    Signals.Send("Show", UIAssistant.NODE_GOAL);
                    graph.AddScreen(UIAssistant.NODE_START, ("Common", "Goal"));
                    bool over = lastNode is "Goal" or "Other";
                    string n = Flow?.activeNode?.name ?? "Goal";
                    if (n == "Goal") return;
                    Window(parts, root, UIAssistant.NODE_GOAL, "Goal", size);
                }
            }
            """;
        // "Other" and "Common" are written in steering places too, but are not in the set of names
        // passed in, so they are ignored.
        Assert.Equal(new[] { "Goal probe.cs:6", "Show probe.cs:7", "Goal probe.cs:8", "Goal probe.cs:9", "Goal probe.cs:10", "Goal probe.cs:11" },
            NodeLiterals.Scan(new[] { ("probe.cs", probe) }, new HashSet<string> { "Goal", "Show" }).Select(f => $"{f.name} {f.where}"));
    }

    static IEnumerable<(string path, string text)> Sources() => ContentNameTests.Sources("src/Brambleport");
}

/// <summary>
/// Finds the text keys C# source asks for: literals looked up in the string table
/// (<c>LocalizationAssistant.main[...]</c>, <c>Localized(...)</c>), held by a TEXT_ constant, or given to a
/// variable or member named for a key (<c>key</c>, <c>tutorialKey</c>) or a table of description keys (<c>descKeys</c>). Keys built
/// at run time are not literals and are left to the run-time pass.
/// </summary>
public static class TextKeys
{
    /// <summary>
    /// Findings come file by file in source order, and repeated keys are kept.
    /// </summary>
    public static (string key, string where)[] Scan(IEnumerable<(string path, string text)> files)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var found = new List<(string, string)>();
        foreach (var (path, text) in files)
            foreach (var node in CSharpSyntaxTree.ParseText(text, options, path).GetRoot().DescendantNodes())
                switch (node)
                {
                    // Compares the end of the receiver's text, so a namespace-qualified
                    // LocalizationAssistant.main matches as well.
                    case ElementAccessExpressionSyntax e when e.Expression.ToString().EndsWith("LocalizationAssistant.main", StringComparison.Ordinal):
                        Add(e.ArgumentList.Arguments[0].Expression, found);
                        break;
                    // In main?["KEY"] the brackets form a node without a receiver; the receiver
                    // sits on the enclosing conditional access, so it is read from the parent.
                    case ElementBindingExpressionSyntax b when b.Parent is ConditionalAccessExpressionSyntax c
                        && c.Expression.ToString().EndsWith("LocalizationAssistant.main", StringComparison.Ordinal):
                        Add(b.ArgumentList.Arguments[0].Expression, found);
                        break;
                    case InvocationExpressionSyntax call when Name(call.Expression) == "Localized" && call.ArgumentList.Arguments.Count > 0:
                        Add(call.ArgumentList.Arguments[0].Expression, found);
                        break;
                    // Unlike the sprite scan, locals count here as well as fields: string key =
                    // "ITEM_DESC" inside a method is a finding.
                    case VariableDeclaratorSyntax v when v.Initializer != null && (v.Identifier.Text.StartsWith("TEXT_", StringComparison.Ordinal) || NamesKeys(v.Identifier.Text)):
                        Add(v.Initializer.Value, found);
                        break;
                    // Also reached for assignments in object initialisers, so a table row written
                    // as { tutorialKey = "X" } is covered.
                    case AssignmentExpressionSyntax a when Name(a.Left) is string n && NamesKeys(n):
                        Add(a.Right, found);
                        break;
                }
        return found.ToArray();
    }

    // key, tutorialKey, a table of description keys; not keyShownPrefix, PLAYFAB_ID_KEY nor rewardKeys (reward ids)
    static bool NamesKeys(string name) =>
        name == "key" || name.EndsWith("Key", StringComparison.Ordinal) || name.EndsWith("descKeys", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The member-binding arm is the name after ?., so x?.Localized("A") is read as "Localized".
    /// </summary>
    static string? Name(ExpressionSyntax e) => e switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text,
        MemberBindingExpressionSyntax mb => mb.Name.Identifier.Text,
        _ => null,
    };

    /// <summary>
    /// Collects the literals a value can hold, recursing through its wrappers. Expressions without
    /// a case, such as a variable or a ?? fallback, add nothing.
    /// </summary>
    static void Add(ExpressionSyntax e, List<(string, string)> found)
    {
        switch (e)
        {
            case LiteralExpressionSyntax lit when lit.IsKind(SyntaxKind.StringLiteralExpression) && lit.Token.ValueText.Length > 0:
                var line = lit.GetLocation().GetLineSpan();
                found.Add((lit.Token.ValueText, $"{line.Path}:{line.StartLinePosition.Line + 1}"));
                break;
            case ConditionalExpressionSyntax c:
                Add(c.WhenTrue, found);
                Add(c.WhenFalse, found);
                break;
            case ParenthesizedExpressionSyntax p:
                Add(p.Expression, found);
                break;
            // a table handed through a helper that adds to it
            case InvocationExpressionSyntax call:
                // Only new objects and collections among the arguments are opened. Following plain
                // strings too would turn the arguments of any helper, such as the name of a
                // setting, into text keys.
                foreach (var a in call.ArgumentList.Arguments)
                    if (a.Expression is BaseObjectCreationExpressionSyntax or CollectionExpressionSyntax) Add(a.Expression, found);
                break;
            // Covers both new T { ... } and the target-typed new() { ... }; without an initialiser
            // there is nothing to read.
            case BaseObjectCreationExpressionSyntax o when o.Initializer != null:
                foreach (var x in o.Initializer.Expressions) Add(x, found);
                break;
            case InitializerExpressionSyntax init:
                foreach (var x in init.Expressions) Add(x, found);
                break;
            // In a dictionary initialiser, [1] = "TUTORIAL_A" is an assignment: the text key is on
            // the right, and the index on the left is ignored.
            case AssignmentExpressionSyntax a:
                Add(a.Right, found);
                break;
            case CollectionExpressionSyntax coll:
                foreach (var el in coll.Elements.OfType<ExpressionElementSyntax>()) Add(el.Expression, found);
                break;
        }
    }
}

/// <summary>
/// Finds node and signal names written out where the screen flow is steered: given to a flow or signal
/// call, compared with, matched by a pattern or given as a fallback. A window's title that happens to read
/// like a node is none of these.
/// </summary>
public static class NodeLiterals
{
    /// <summary>
    /// Compared with the bare method name, so common ones such as "Find" or "Show" match on any
    /// receiver. What keeps them from flooding the result is that the literal must also be one of
    /// the names searched for.
    /// </summary>
    static readonly HashSet<string> FlowCalls = new(StringComparer.Ordinal)
    {
        "GoToNode", "SetActiveNodeByName", "SetNode", "Send", "Route", "AddScreen", "AddPopup", "GetNode", "AddTo", "Find", "Of", "Show",
    };

    public static (string name, string where)[] Scan(IEnumerable<(string path, string text)> files, IReadOnlySet<string> names)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var found = new List<(string, string)>();
        foreach (var (path, text) in files)
            foreach (var lit in CSharpSyntaxTree.ParseText(text, options, path).GetRoot().DescendantNodes().OfType<LiteralExpressionSyntax>())
            {
                // Three conditions have to hold: a string literal, a name from the given set, and
                // a place that steers the flow. The climb through the tree comes last, so it runs
                // only for the few literals that pass the others.
                if (!lit.IsKind(SyntaxKind.StringLiteralExpression) || !names.Contains(lit.Token.ValueText) || !Steers(lit)) continue;
                var line = lit.GetLocation().GetLineSpan();
                found.Add((lit.Token.ValueText, $"{line.Path}:{line.StartLinePosition.Line + 1}"));
            }
        return found.ToArray();
    }

    /// <summary>
    /// Decides by the literal's use, not its text. In AddScreen(node, ("Common", "Goal")) the climb
    /// goes from "Goal" to its tuple argument, then to the tuple, and stops there; the tuple's
    /// parent is an argument of AddScreen, so the answer is true.
    /// </summary>
    static bool Steers(SyntaxNode lit)
    {
        SyntaxNode node = lit;
        // through tuples and choices up to what uses the value
        while (node.Parent is ArgumentSyntax { Parent: TupleExpressionSyntax } or TupleExpressionSyntax or ConditionalExpressionSyntax or ParenthesizedExpressionSyntax)
            node = node.Parent;
        // An argument counts only in a method call, not in a constructor or an indexer. Of the
        // binary operators only ==, != and ?? count, so concatenation does not, and a plain
        // initialiser, such as that of the constant itself, falls to false.
        return node.Parent switch
        {
            ArgumentSyntax { Parent.Parent: InvocationExpressionSyntax call } => FlowCalls.Contains(CallName(call.Expression) ?? ""),
            BinaryExpressionSyntax b => b.IsKind(SyntaxKind.EqualsExpression) || b.IsKind(SyntaxKind.NotEqualsExpression) || b.IsKind(SyntaxKind.CoalesceExpression),
            ConstantPatternSyntax => true,
            _ => false,
        };
    }

    /// <summary>
    /// Returns null for a call through any other expression; the caller turns that into "", which
    /// is not in FlowCalls. The last arm handles calls after ?., such as flow?.GoToNode("Goal").
    /// </summary>
    static string? CallName(ExpressionSyntax e) => e switch
    {
        IdentifierNameSyntax id => id.Identifier.Text,
        MemberAccessExpressionSyntax ma => ma.Name.Identifier.Text,
        MemberBindingExpressionSyntax mb => mb.Name.Identifier.Text,
        _ => null,
    };
}
