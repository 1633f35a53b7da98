/*
 * Swings the piece up and down by 12 units around its position at Start, phase shifting it within
 * the wave.
 */
namespace Brambleport;

/// <summary>Gentle idle bounce of a splash piece.</summary>
internal sealed class SplashBob : Component
{
    public float phase;
    Vector3 home;

    protected override void Start() => home = transform.localPosition;

    protected override void Update()
    {
        float t = Time.unscaledTime * 2f + phase;
        transform.localPosition = home + new Vector3(0, MathF.Sin(t) * 12f, 0);
    }
}
