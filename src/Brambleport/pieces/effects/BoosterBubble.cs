namespace Brambleport;

/// <summary>A booster icon that pops to the middle of the screen, stamps, and flies to the booster area.</summary>
public class BoosterBubble : Component
{
    public Transform? target;
    public new string id = "";
    /// <summary>Halo shown during the stamp (set on the template).</summary>
    public GameObject? hale;
    /// <summary>Parent of one icon per booster id, each named by its id (set on the template).</summary>
    public Transform? items;

    /// <summary>Makes an icon at <paramref name="start"/>'s position; it then plays by itself. Null without a template.</summary>
    public static GameObject? Bubbling(Transform start, string id)
    {
        var go = ContentAssistant.main != null ? ContentAssistant.main.GetItem("BoosterBubble") : null;
        if (go == null) return null;
        go.transform.position = start.position;
        var bubble = go.GetComponent<BoosterBubble>();
        if (bubble == null) return go;
        bubble.target = UIEffects.targetBooster;
        bubble.id = id;
        return go;
    }

    protected override void Start() => StartCoroutine(Play());

    IEnumerator Play()
    {
        hale?.SetActive(false);
        if (UIEffects.uiSlot.IsAlive()) transform.SetParent(UIEffects.uiSlot, true);
        transform.localScale = Vector3.One;
        if (items != null)
            for (int i = 0; i < items.childCount; i++)
            {
                var child = items.GetChild(i).gameObject;
                child.SetActive(child.name == id);
            }

        // The middle of the view: the board is not always framed around the world origin.
        var cam = Camera.main;
        var middle = cam != null ? new Vector3(cam.transform.position.X, cam.transform.position.Y, 0f) : Vector3.Zero;
        var pop = Tweens.Sequence().SetTarget(transform);
        pop.Append(transform.DOMove(middle, 0.3f));
        pop.Append(transform.DOScale(2f, 0.3f));
        pop.SetEase(Ease.InOutQuart);
        yield return pop.WaitForCompletion();

        hale?.SetActive(true);
        AudioAssistant.Shot("Stamp");
        yield return Waits.Seconds(1f);

        hale?.SetActive(false);
        var to = target.IsAlive() ? UIEffects.WorldPoint(target!) : transform.position;
        yield return transform.DOMove(to, 0.3f).SetEase(Ease.InCubic).WaitForCompletion();
        Destroy(gameObject);
    }

    protected override void OnDestroy() => transform.DOKill();
}
