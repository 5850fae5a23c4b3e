using Velmor.Engine.Tweens;

namespace Velmor.Tests.engine.tweens;

/// <summary>Tween tests start and end with no tween running, and step the tween pass by whole frames.</summary>
public abstract class TweenFixture : IDisposable
{
    protected TweenFixture() => Tweening.Clear();

    public void Dispose()
    {
        Tweening.Clear();
        GC.SuppressFinalize(this);
    }

    protected static void Frames(int n, float dt = 0.1f)
    {
        for (int i = 0; i < n; i++)
        {
            Tweening.Update(dt, dt);
        }
    }
}
