namespace Brambleport;

/// <summary>Selection marker sprite on a cell; the board input does not drive it.</summary>
public class GameCursor : Component
{
    Slot? selectedSlot;
    SpriteRenderer? sr;

    protected override void Awake() => sr = GetComponent<SpriteRenderer>();

    protected override void Start()
    {
        name = "Cursor";
        if (Slot.folder != null) transform.SetParent(Slot.folder.transform, false);
        gameObject.SetActive(false);
    }

    /// <summary>Shows the marker on the cell, or hides it for null.</summary>
    public void SetSlot(Slot? slot)
    {
        selectedSlot = slot;
        if (slot == null || slot.IsDestroyed)
        {
            selectedSlot = null;
            gameObject.SetActive(false);
            return;
        }
        transform.position = slot.transform.position;
        gameObject.SetActive(true);
    }

    public Slot? GetSlot() => selectedSlot;

    public bool isActive() => selectedSlot != null;

    public void SetSortLayer(string sortingLayerName, int order)
    {
        if (sr == null) return;
        sr.sortingLayerName = sortingLayerName;
        sr.sortingOrder = order;
    }
}
