namespace Brambleport;

/// <summary>
/// The bolt of the colour bombs: a jagged line between two objects whose bends flicker, following its
/// ends until one of them is gone, then fading out and destroying itself.
/// </summary>
public class Lightning : Component
{
    public Transform? start, end;
    /// <summary>Number of bend points between the ends.</summary>
    public int bend = 2;
    /// <summary>Current sideways offsets of the bend points.</summary>
    public Vector3[] bendPoint = Array.Empty<Vector3>();
    public Color color = Color.white;
    public string sortingLayer = "Foreground";
    public int sortingOrder = 5;

    LineRenderer? line;
    float distance;
    float lastTime = -100f;
    float frequency = 20f;
    bool destroing;
    Vector3 a, b;
    bool begun;

    /// <summary>Length of the fade-out.</summary>
    public const float FadeTime = 0.25f;

    /// <summary>Makes a bolt from the "Lightning" template between two objects; null when there is no template.</summary>
    public static Lightning? CreateLightning(int bend, Transform start, Transform end, Color color)
    {
        var go = ContentAssistant.main != null ? ContentAssistant.main.GetItem("Lightning") : Instantiate("Lightning");
        if (go == null) return null;
        var bolt = go.GetComponent<Lightning>();
        if (bolt == null)
        {
            Destroy(go);
            return null;
        }
        bolt.start = start;
        bolt.end = end;
        bolt.bend = Math.Max(0, bend);
        bolt.color = color;
        bolt.a = start.position;
        bolt.b = end.position;
        return bolt;
    }

    protected override void Start() => Begin();

    void Begin()
    {
        if (begun) return;
        begun = true;
        line = GetComponent<LineRenderer>();
        bendPoint = new Vector3[bend];
        if (line != null)
        {
            line.startColor = color;
            line.endColor = color;
            line.positionCount = bend + 2;
            line.SetSorting(sortingLayer, sortingOrder);
            line.useWorldSpace = true;
        }
        if (Slot.folder != null && !Slot.folder.IsDestroyed) transform.SetParent(Slot.folder.transform, true);
        Shape();
    }

    static bool Present(Transform? t) => t.IsAlive() && t!.gameObject.activeInHierarchy;

    protected override void Update()
    {
        if (destroing) return;
        if (!Present(start) || !Present(end))
        {
            Remove();
            return;
        }
        a = start!.position;
        b = end!.position;
        Shape();
    }

    void Shape()
    {
        distance = Vector3.Distance(a, b);
        if (Time.time > lastTime + 1f / frequency)
        {
            lastTime = Time.time;
            for (int i = 0; i < bendPoint.Length; i++)
                bendPoint[i] = new Vector3((2f * Rand.value - 1f) * 0.1f * distance, (2f * Rand.value - 1f) * 0.1f * distance, 0f);
        }
        if (line == null || line.positionCount != bend + 2) return;
        line.SetPosition(0, a);
        for (int i = 1; i <= bend && i <= bendPoint.Length; i++)
            line.SetPosition(i, a + (b - a) * i / (bend + 1) + bendPoint[i - 1]);
        line.SetPosition(bend + 1, b);
    }

    /// <summary>Starts the fade-out; later calls do nothing.</summary>
    public void Remove()
    {
        if (destroing) return;
        destroing = true;
        if (!gameObject.activeInHierarchy)
        {
            Destroy(gameObject);
            return;
        }
        StartCoroutine(FadeOut());
    }

    // The "LightningFadeOut" animation: the bolt keeps its last shape and fades.
    IEnumerator FadeOut()
    {
        for (float t = 0f; t < FadeTime; t += Time.deltaTime)
        {
            if (line != null)
            {
                var c = color.WithAlpha(color.a * (1f - t / FadeTime));
                line.startColor = c;
                line.endColor = c;
            }
            yield return null;
        }
        Destroy(gameObject);
    }

    /// <summary>Whether the fade-out has begun.</summary>
    public bool IsFading => destroing;
}
