namespace Zentrel.Engine;

/// <summary>Runs the tweens of an engine.</summary>
public sealed partial class TweenManager
{
    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }
}
