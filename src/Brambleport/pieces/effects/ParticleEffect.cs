namespace Brambleport;

/// <summary>A one-off particle effect: sets its drawing order and, unless told otherwise, destroys itself when spent.</summary>
public class ParticleEffect : Component
{
    ParticleEmitter? ps;
    public string sortingLayer = "Foreground";
    public int sortingOrder;
    public bool killAfterLifetime = true;

    protected override void Start()
    {
        ps = GetComponent<ParticleEmitter>();
        ps?.SetSorting(sortingLayer, sortingOrder);
        if (killAfterLifetime) StartCoroutine(Kill());
        if (transform.parent == null && Slot.folder != null && !Slot.folder.IsDestroyed) transform.SetParent(Slot.folder.transform, true);
    }

    IEnumerator Kill()
    {
        float life = ps != null ? ps.duration + ps.lifetimeMax : 0f;
        yield return new WaitForSeconds(life);
        Destroy(gameObject);
    }
}
