using Tavrin.ObjectPool;

namespace Brambleport;

/// <summary>
/// Hands a pooled effect shown by <see cref="FieldAssistant.ShowParticle(string, Vector3, Transform?, Vector3, float, int, string)"/>
/// back to its pool when its time is up. The timer belongs to one showing only: once the instance is
/// handed back (by itself or by the board) it is disarmed, so a later taker keeps it as long as it likes.
/// </summary>
public sealed class PooledParticle : Component
{
    float left;
    bool armed;

    public void Arm(float seconds)
    {
        left = seconds;
        armed = true;
    }

    protected override void OnDisable() => armed = false;

    protected override void Update()
    {
        if (!armed) return;
        left -= Time.deltaTime;
        if (left > 0f) return;
        armed = false;
        if (SPManager.instance == null || !SPManager.instance.DisablePoolObject(gameObject)) gameObject.SetActive(false);
    }
}
