using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>The pooled debris burst of a broken stone, biscuit, block or glass.</summary>
public class CrashBubble : Component
{
    /// <summary>Skin of the burst; names with "ice_" draw at the ice scale.</summary>
    public string skin = "";
    /// <summary>Set by <see cref="Bubbling"/> just before activation; a burst plays only with it.</summary>
    public bool bOn;
    SpriteRenderer? view;

    const float BurstTime = 0.4f;

    protected override void Awake() => view = GetComponentInChildren<SpriteRenderer>(true);

    public static void Bubbling(string skinName, Transform trans)
    {
        var pool = SPManager.instance;
        var go = pool != null ? pool.GetNextAvailablePoolItem("Cracking", false) : null;
        if (go == null) return;
        go.transform.position = trans.position;
        var burst = go.GetComponent<CrashBubble>();
        if (burst == null) { pool!.DisablePoolObject(go); return; }
        burst.bOn = true;
        burst.skin = skinName;
        go.SetActive(true);
    }

    /// <summary>Shows the burst's skin.</summary>
    public void SetSkin()
    {
        if (view != null) view.sprite = "Debris_" + skin;
    }

    protected override void OnEnable()
    {
        if (!bOn) return;
        if (Slot.folder != null) transform.SetParent(Slot.folder.transform, true);
        var p = ProjectParameters.main;
        float s = skin.Contains("ice_") ? p.fx_ice_crash_scale : p.fx_rock_crash_scale;
        transform.localScale = new Vector3(s, s, s);
        SetSkin();
        StartCoroutine(Burst(s));
    }

    protected override void OnDisable() => bOn = false;

    IEnumerator Burst(float s)
    {
        // The "death" clip: the debris flies apart and fades.
        for (float t = 0f; t < BurstTime; t += Time.deltaTime)
        {
            float k = t / BurstTime;
            float grow = s * (1f + 1.5f * k);
            transform.localScale = new Vector3(grow, grow, grow);
            if (view != null) view.color = new Color(1f, 1f, 1f, 1f - k);
            yield return null;
        }
        if (view != null) view.color = Color.white;
        if (SPManager.instance == null || !SPManager.instance.DisablePoolObject(gameObject)) gameObject.SetActive(false);
    }
}
