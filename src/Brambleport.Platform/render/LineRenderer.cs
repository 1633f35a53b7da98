/*
 * Holds a line's points in a buffer that may be longer than the line; the count, changed through
 * positionCount, marks how many are live, and the setters write only below it.
 */
namespace Brambleport.Platform;

/// <summary>A polyline with a width and a colour that fade from start to end.</summary>
public class LineRenderer : Renderer
{
    Vector3[] points = new Vector3[2];
    int count;

    public float startWidth = 0.1f, endWidth = 0.1f;
    public Color startColor = Color.white, endColor = Color.white;
    /// <summary>Points are world positions; otherwise they are local to the transform.</summary>
    public bool useWorldSpace = true;
    public bool loop;

    /// <summary>
    /// Reads back the start width only; setting it overwrites both ends, so any taper is lost.
    /// </summary>
    public float widthMultiplier { get => startWidth; set { startWidth = value; endWidth = value; } }
    public Color color { get => startColor; set { startColor = value; endColor = value; } }

    public int positionCount
    {
        get => count;
        set
        {
            if (value < 0) value = 0;
            // At least doubles, so adding points one by one seldom reallocates: from 2 slots, a
            // count of 3 gives 4, then 5 gives 8.
            if (value > points.Length) Array.Resize(ref points, Math.Max(value, points.Length * 2));
            // Slots past the old count can still hold points from before a shrink.
            for (int i = count; i < value; i++) points[i] = Vector3.Zero;
            count = value;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        // The cast turns a negative index into a huge one, so one comparison rejects both ends.
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        points[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return points[index];
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        // Goes first because CopyTo throws when the buffer is too short.
        positionCount = positions.Length;
        positions.CopyTo(points);
    }

    /// <summary>Point i in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? points[index] : transform.TransformPoint(points[index]);
}
