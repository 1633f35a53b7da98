/*
 * Checks how a Transform keeps its children: their order and sibling indexes as they leave and
 * return, walks that change the list under way, and world values across a change of parent. Folder
 * builds the scene the ordering tests share, and Order reads the result back. The world is reset
 * before each test.
 */
namespace Brambleport.Tests.Platform;

public class TransformChildrenTests
{
    public TransformChildrenTests() => World.Reset();

    /// <summary>
    /// Makes a folder with one child per name, in that order, and a second parent for children to
    /// move to when they leave. Names must be unique because they are the keys of kids.
    /// </summary>
    static (Transform folder, Transform elsewhere, Dictionary<string, Transform> kids) Folder(params string[] names)
    {
        var folder = new GameObject("folder").transform;
        var elsewhere = new GameObject("elsewhere").transform;
        var kids = new Dictionary<string, Transform>();
        foreach (var n in names)
        {
            var t = new GameObject(n).transform;
            t.SetParent(folder, false);
            kids[n] = t;
        }
        return (folder, elsewhere, kids);
    }

    /// <summary>
    /// Reads the children both by index and by walking, and fails if the two disagree, so every
    /// caller checks both.
    /// </summary>
    static string Order(Transform parent)
    {
        var byIndex = Enumerable.Range(0, parent.childCount).Select(i => parent.GetChild(i).gameObject.name);
        var byWalk = new List<string>();
        foreach (Transform c in parent) byWalk.Add(c.gameObject.name);
        Assert.Equal(byIndex, byWalk);
        return string.Join(" ", byWalk);
    }

    // Steps: "-X" moves X out of the folder, "+X" moves it back in, "X@n" sets its sibling index.
    [Theory]
    [InlineData("-b -d", "a c e")]
    [InlineData("-a -e", "b c d")]
    [InlineData("-b -c +b", "a d e b")]
    [InlineData("-a -b -c -d -e +c +a", "c a")]
    [InlineData("-b e@0", "e a c d")]
    [InlineData("-c a@9 -b", "d e a")]
    public void Children_keep_their_order_as_others_leave_and_come_back(string steps, string expected)
    {
        var (folder, elsewhere, kids) = Folder("a", "b", "c", "d", "e");
        foreach (var step in steps.Split(' '))
        {
            if (step[0] == '-') kids[step[1..]].SetParent(elsewhere, false);
            else if (step[0] == '+') kids[step[1..]].SetParent(folder, false);
            else
            {
                // An index past the end means the last place. In "-c a@9 -b" the folder goes from
                // a b d e to b d e a, then to d e a.
                var parts = step.Split('@');
                kids[parts[0]].SetSiblingIndex(int.Parse(parts[1]));
            }
        }

        Assert.Equal(expected, Order(folder));
        foreach (var name in expected.Split(' '))
            Assert.Equal(Array.IndexOf(expected.Split(' '), name), kids[name].GetSiblingIndex());
        // Transforms are collections of their children, so membership is checked by reference
        Assert.All(kids.Values.Where(k => k.parent == elsewhere), k => Assert.DoesNotContain(folder.Cast<Transform>(), c => ReferenceEquals(c, k)));
    }

    [Fact]
    public void A_folder_whose_children_keep_leaving_and_coming_back_stays_in_order_without_growing_its_count()
    {
        var names = Enumerable.Range(0, 300).Select(i => "k" + i).ToArray();
        var (folder, elsewhere, kids) = Folder(names);
        // Each round takes the 40 names after the last round's, wrapping at 300: round 7 takes
        // k280 to k299, then k0 to k19. Returning children go to the end, so these are the first
        // 40 in the folder each time.
        for (int round = 0; round < 50; round++)
        {
            // the oldest children are taken first, as a pool takes its first idle instance
            for (int i = 0; i < 40; i++) kids[names[(round * 40 + i) % 300]].SetParent(elsewhere, false);
            for (int i = 0; i < 40; i++) kids[names[(round * 40 + i) % 300]].SetParent(folder, false);
        }

        Assert.Equal(300, folder.childCount);
        // A child listed twice while another was lost would leave the count at 300; counting
        // distinct children catches that.
        Assert.Equal(300, folder.Cast<Transform>().Distinct().Count());
        Assert.Equal(0, elsewhere.childCount);
        for (int i = 0; i < folder.childCount; i++) Assert.Equal(i, folder.GetChild(i).GetSiblingIndex());
    }

    [Fact]
    public void Children_leaving_during_a_walk_are_skipped_and_the_rest_still_visited()
    {
        var (folder, elsewhere, kids) = Folder("a", "b", "c", "d");
        var seen = new List<string>();
        // At a, a child further ahead leaves and must not be visited. At b, the current child
        // itself leaves, and the walk must still reach d although the places have shifted.
        foreach (Transform c in folder)
        {
            seen.Add(c.gameObject.name);
            if (c.gameObject.name == "a") kids["c"].SetParent(elsewhere, false);
            if (c.gameObject.name == "b") c.SetParent(elsewhere, false);
        }

        Assert.Equal(new[] { "a", "b", "d" }, seen);
        Assert.Equal("a d", Order(folder));
    }

    // Chains: none, one moved and scaled parent, a turned parent under a turned grandparent, or a flat one.
    [Theory]
    [InlineData("moved", "none")]
    [InlineData("moved", "turned")]
    [InlineData("none", "turned")]
    [InlineData("turned", "flat")]
    public void Reparenting_keeps_world_position_rotation_and_scale_to_the_bit(string from, string to)
    {
        // Builds the chosen parents and returns the lowest one, under which the child goes. The
        // turned chain has two rotated, unevenly scaled levels, so its world values combine both.
        Transform? Chain(string kind) => kind switch
        {
            "none" => null,
            "moved" => Node(null, new Vector3(3, -2, 1), 0f, new Vector3(2, 2, 1)),
            "turned" => Node(Node(null, new Vector3(-1, 4, 0), 30f, new Vector3(1.5f, 0.5f, 1)), new Vector3(0.3f, 0.7f, 0), 47f, new Vector3(0.8f, 1.25f, 1)),
            _ => Node(null, new Vector3(5, 5, 0), 90f, new Vector3(0.5f, 3f, 0)), // a zero z scale
        };
        static Transform Node(Transform? parent, Vector3 at, float degrees, Vector3 scale)
        {
            var t = new GameObject("n", parent).transform;
            t.localPosition = at;
            t.localEulerAngles = new Vector3(0, 0, degrees);
            t.localScale = scale;
            return t;
        }

        var child = new GameObject("child", Chain(from)).transform;
        child.localPosition = new Vector3(1.1f, -0.4f, 0.2f);
        child.localEulerAngles = new Vector3(0, 0, 12.5f);
        child.localScale = new Vector3(0.9f, 1.3f, 1);
        var newParent = Chain(to);
        // Read before the move, because afterwards the same properties are worked out through the
        // new parent.
        var (worldPos, worldRot, worldScale) = (child.position, child.eulerAngles.Z, child.lossyScale);

        child.SetParent(newParent, true);

        // what each world value read through the parent alone gives
        var ps = newParent?.lossyScale ?? Vector3.One;
        // The comparison is exact, with no tolerance, so the order of the arithmetic matters as
        // well as the formula.
        Assert.Equal(newParent == null ? worldPos : newParent.InverseTransformPoint(worldPos), child.localPosition);
        Assert.Equal(newParent == null ? worldRot : worldRot - newParent.eulerAngles.Z, child.localEulerAngles.Z);
        // An axis on which the parent's scale is 0 cannot be divided, so the local scale takes the
        // world value there. The flat parent tests this on z, while its x of 0.5 doubles the
        // child's world x.
        Assert.Equal(new Vector3(ps.X == 0 ? worldScale.X : worldScale.X / ps.X, ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
            ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z), child.localScale);
        Assert.Same(newParent, child.parent);
    }
}
