namespace Brambleport;

/// <summary>Keeps its children in reference-screen pixels (origin at the screen centre) of the main camera.</summary>
public sealed class ScreenPixels : Component
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam == null) return;
        var c = cam.transform.position;
        transform.position = new Vector3(c.X, c.Y, 0);
        float k = 2f * cam.orthographicSize / Screen.height;
        transform.localScale = new Vector3(k, k, 1);
    }
}
