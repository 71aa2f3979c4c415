using Zentrel.Engine;

namespace Zentrel;

/// <summary>Switches between the level's two lights and the garage's two show lights. Main thread only.</summary>
public sealed class LightController : Singleton<LightController>
{
    public GameObject? mainLight, mainLight2, garageLight, garageLight2;

    /// <summary>The level lights on, the garage lights off.</summary>
    public void SwitchMainLight()
    {
        mainLight?.SetActive(true);
        mainLight2?.SetActive(true);
        garageLight?.SetActive(false);
        garageLight2?.SetActive(false);
    }

    /// <summary>The garage lights on, the level lights off.</summary>
    public void SwitchShowLight()
    {
        mainLight?.SetActive(false);
        mainLight2?.SetActive(false);
        garageLight?.SetActive(true);
        garageLight2?.SetActive(true);
    }
}
