namespace Brambleport;

/// <summary>Jam coating of a cell; destroyed coloured pieces spread it. Hits never remove it.</summary>
public partial class Jam : Component
{
    /// <summary>Jam type, also the name of its template; "" for none.</summary>
    public string type = "";
#pragma warning disable IDE0052 // the coat's moving part, found as it wakes; nothing moves it
    Transform? anim;
#pragma warning restore IDE0052
    SpriteRenderer? meshrend;
    public string crush_effect = "";

    protected override void Awake()
    {
        meshrend = GetComponentInChildren<SpriteRenderer>(true);
        anim = meshrend != null ? meshrend.transform : transform;
    }

    protected override void Start() => AudioAssistant.Shot("JamCreate");

    /// <summary>The type of the cell's jam; "" when the cell or its jam is missing.</summary>
    public static string GetType(Slot? slot) => slot != null && slot.jam.IsAlive() ? slot.jam!.type : "";

    /// <summary>Coats a cell with jam, in levels with the Jam target, unless its blocker cannot be removed.</summary>
    public static void JamIt(Slot? slot, string? jamType)
    {
        var level = LevelProfile.main;
        if (level == null || (level.target & FieldTarget.Jam) == 0) return;
        if (slot == null || string.IsNullOrEmpty(jamType)) return;
        if (slot.block != null && !slot.block.CanRemoveBy()) return;
        if (slot.jam.IsAlive() && slot.jam!.type == jamType) return;

        var go = ContentAssistant.main != null ? ContentAssistant.main.GetItem(jamType) : null;
        // A type without a template counts as no type: the cell keeps what it has.
        if (go == null) return;
        if (slot.jam.IsAlive()) Destroy(slot.jam!.gameObject);
        var jam = go.GetComponent<Jam>() ?? go.AddComponent<Jam>();
        jam.type = jamType;
        go.transform.SetParent(slot.transform, false);
        go.transform.localPosition = Vector3.Zero;
        float s = ProjectParameters.main.jam_scale;
        go.transform.localScale = new Vector3(s, s, s);
        go.name = "Jam_" + slot.x + "x" + slot.y;
        slot.jam = jam;
    }

    public void SetSortingLayer(string layer, int order) => BlockerFx.SetSorting(meshrend, layer, order);
}
