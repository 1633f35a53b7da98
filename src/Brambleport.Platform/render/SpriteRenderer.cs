namespace Brambleport.Platform;

/// <summary>A named sprite drawn as a quad centred on its transform.</summary>
public class SpriteRenderer : Renderer
{
    /// <summary>Name of the sprite recipe; null or empty draws nothing.</summary>
    public string? sprite;
    public Color color = Color.white;
    /// <summary>Width and height in local units (world units, or reference pixels under a canvas).</summary>
    public Vector2 size = Vector2.One;
    public bool flipX, flipY;
    /// <summary>When set, only the part of the quad inside the world rectangle clipMin..clipMax is drawn (unrotated quads).</summary>
    public bool clipped;
    public Vector2 clipMin, clipMax;

    /// <summary>Shift of the quad's centre from the transform, in local units (a bar filled from its left edge).</summary>
    public Vector2 offset;

    /// <summary>World position of the quad's centre.</summary>
    public Vector3 Centre => offset == Vector2.Zero ? transform.position : transform.TransformPoint(new Vector3(offset.X, offset.Y, 0f));
}

/// <summary>Stand-in for a mesh (skeletal art): drawn as its named sprite with a sorting layer and order.</summary>
public class MeshRenderer : SpriteRenderer
{
}
