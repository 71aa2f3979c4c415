using Zentrel.Engine;

namespace Zentrel;

/// <summary>
/// On every background object: each time it becomes active, shows its weather effect (rain or snow) from level index
/// <see cref="GameDefine.weatherLevelThreshold"/> on, at <see cref="GameDefine.WeatherProbability"/> of level
/// starts, and hides it below that level. Main thread only.
/// </summary>
public sealed class BackGroundController : Component
{
    /// <summary>The weather effect object (optional).</summary>
    public GameObject? weather;

    protected override void OnEnable() => ApplyWeather(GameController.CurLevelIndex, GameController.GameDefine, GameEngine.Current.Random);

    /// <summary>Switches the weather for level <paramref name="levelIndex"/> with one draw from <paramref name="random"/>.</summary>
    public void ApplyWeather(int levelIndex, GameDefine define, RandomSource random)
    {
        if (weather == null) return;
        if (levelIndex >= define.weatherLevelThreshold)
        {
            float r = random.Range(0f, 1f);
            weather.SetActive(r <= define.WeatherProbability);
        }
        else weather.SetActive(false);
    }
}
