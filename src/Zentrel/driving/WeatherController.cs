using Zentrel.Engine;

namespace Zentrel;

/// <summary>The game-wide rain and snow holders, stopped on creation; a level's weather is shown by its background. Main thread only.</summary>
public sealed class WeatherController : Singleton<WeatherController>
{
    public GameObject? rain, snow;

    protected override void Awake() => StopWeather();

    /// <summary>Hides the rain and the snow.</summary>
    public void StopWeather()
    {
        rain?.SetActive(false);
        snow?.SetActive(false);
    }
}
