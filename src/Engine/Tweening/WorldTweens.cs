using Vexo.Engine.Core;

namespace Vexo.Engine.Tweening;

public static class WorldTweens
{
    /// <summary>The world's tween system, made on first use.</summary>
    public static TweenSystem Tweens(this World world) => world.GetSystem<TweenSystem>();
}
