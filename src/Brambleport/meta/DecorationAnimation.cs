namespace Brambleport;

/// <summary>
/// How an item of a decoration scene comes into view when built: it fades in where it stands, drops in
/// from above, rises from below or grows out of its base, then gives a small elastic punch. It works on
/// the item's first child (its sprite group) and brings those sprites from transparent to opaque.
/// </summary>
public class DecorationAnimation : Component
{
    public enum Deco_Creation_Type { InPlace = 0, Move_To_Down = 1, Scale_Y_Axis = 2, Move_To_Up = 3 }

    public Deco_Creation_Type deco_Creation_Type = Deco_Creation_Type.InPlace;
    /// <summary>The item's world position taken at each start.</summary>
    public Vector3 deco_start_position;
    /// <summary>Seconds of one phase; every start overwrites it with the duration of that run.</summary>
    public float deco_move_time = 1.0f;
    /// <summary>The item's own phase duration.</summary>
    public float before_move_time;
    public Ease deco_ease = Ease.InFlash;
    public float deco_scale_size = 0.2f;
    /// <summary>Switched on when the animation has ended.</summary>
    public GameObject? particleEffect;

    protected override void Awake() => before_move_time = deco_move_time;

    /// <summary>The whole creation animation; a time of 0 uses the item's own duration.</summary>
    public IEnumerator Initialization(float _create_time)
    {
        deco_start_position = transform.position;
        deco_move_time = _create_time != 0f ? _create_time : before_move_time;
        switch (deco_Creation_Type)
        {
            case Deco_Creation_Type.Move_To_Down: yield return Move_To_Down(); break;
            case Deco_Creation_Type.Move_To_Up: yield return Move_To_Up(); break;
            case Deco_Creation_Type.Scale_Y_Axis: yield return Scale_Y_Axis(); break;
            default: yield return InPlace(); break;
        }
        yield return IParticleUp();
    }

    Transform? Group => transform.childCount > 0 ? transform.GetChild(0) : null;

    SpriteRenderer[] GroupSprites()
    {
        var g = Group;
        return g != null ? g.gameObject.GetComponentsInChildren<SpriteRenderer>(false) : Array.Empty<SpriteRenderer>();
    }

    void GroupNodes(Transform node, List<Transform> into)
    {
        if (!node.gameObject.activeSelf) return;
        into.Add(node);
        for (int i = 0; i < node.childCount; i++) GroupNodes(node.GetChild(i), into);
    }

    void JoinFades(Sequence seq, SpriteRenderer[] sprites, float duration)
    {
        foreach (var sr in sprites) seq.Join(sr.DOFade(1f, duration).SetEase(Ease.InCubic));
    }

    IEnumerator FinalPunch()
    {
        var g = Group;
        if (g == null) yield break;
        var nodes = new List<Transform>();
        GroupNodes(g, nodes);
        float s = deco_scale_size * 0.1f;
        var seq = Tweens.Sequence().SetTarget(this);
        foreach (var node in nodes) seq.Join(node.DOPunchScale(new Vector3(s, s, s), deco_move_time, 1, 1f));
        yield return seq.WaitForCompletion();
    }

    public IEnumerator InPlace()
    {
        transform.position = deco_start_position;
        var seq = Tweens.Sequence().SetTarget(this);
        JoinFades(seq, GroupSprites(), deco_move_time);
        yield return seq.WaitForCompletion();
        yield return FinalPunch();
    }

    public IEnumerator Move_To_Down() => MoveIn(3f);

    public IEnumerator Move_To_Up() => MoveIn(-20f);

    // the move ends at the local origin: items of these kinds sit at their parent's origin and place their picture by their children
    IEnumerator MoveIn(float fromY)
    {
        deco_start_position.Y += fromY;
        transform.position = deco_start_position;
        var seq = Tweens.Sequence().SetTarget(this);
        seq.Join(transform.DOLocalMove(Vector3.Zero, deco_move_time).SetEase(deco_ease));
        JoinFades(seq, GroupSprites(), deco_move_time);
        yield return seq.WaitForCompletion();
        yield return FinalPunch();
    }

    public IEnumerator Scale_Y_Axis()
    {
        transform.position = deco_start_position;
        var sprites = GroupSprites();
        var y0 = new float[sprites.Length];
        float over = 1f + deco_scale_size * 0.25f;
        var grow = Tweens.Sequence().SetTarget(this);
        for (int i = 0; i < sprites.Length; i++)
        {
            var sr = sprites[i];
            var tr = sr.transform;
            var p = tr.localPosition;
            y0[i] = p.Y;
            float h = sr.size.Y * MathF.Abs(tr.lossyScale.Y);
            tr.localPosition = new Vector3(p.X, y0[i] - h * 0.5f, p.Z);
            tr.localScale = new Vector3(1f, 0f, 1f);
            grow.Join(sr.DOFade(1f, deco_move_time * 0.5f).SetEase(Ease.InCubic));
            grow.Join(tr.DOLocalMoveY(y0[i] * over, deco_move_time));
            grow.Join(tr.DOScaleY(over, deco_move_time));
        }
        yield return grow.WaitForCompletion();

        var settle = Tweens.Sequence().SetTarget(this);
        for (int i = 0; i < sprites.Length; i++)
        {
            if (!sprites[i].IsAlive()) continue;
            var tr = sprites[i].transform;
            settle.Join(tr.DOLocalMoveY(y0[i], deco_move_time));
            settle.Join(tr.DOScaleY(1f, deco_move_time));
        }
        yield return settle.WaitForCompletion();
    }

    public IEnumerator IParticleUp()
    {
        if (particleEffect != null) particleEffect.SetActive(true);
        yield break;
    }
}
