using System.Collections;
using Zentrel.Engine;

namespace Zentrel;

/// <summary>Hides its own scene object <see cref="delay"/> seconds of game time after each time it is shown.</summary>
public sealed class DelayedObjectDisabler : Component
{
    public float delay = 1f;

    protected override void OnEnable() => StartCoroutine(DisableLater());

    IEnumerator DisableLater()
    {
        yield return new WaitForSeconds(delay);
        GameObject.SetActive(false);
    }
}
