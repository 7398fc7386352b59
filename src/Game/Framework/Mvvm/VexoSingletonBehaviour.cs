using Vexo.Engine.Core;

namespace Vexo.MVVM;

/// <summary>
/// Base of the framework's services that live on scene objects. Each service type passes itself as
/// <typeparamref name="T"/> and so gets its own cached instance, found lazily among the loaded scenes. With
/// <c>IsDontDestroy</c> set (the default) the first copy survives scene loads and every later copy destroys
/// its whole scene object in its creation hook. Main thread only.
/// </summary>
public abstract class VexoSingletonBehaviour<T> : Behaviour
    where T : Behaviour
{
#pragma warning disable IDE1006 // The framework's own names for these two fields.
    private static T? instance;

    [LevelField]
    private readonly bool IsDontDestroy = true;
#pragma warning restore IDE1006

    static VexoSingletonBehaviour()
    {
        // A fresh host starts with an empty cache for every service type.
        EngineStatics.Register(static () => instance = null);
    }

    /// <summary>
    /// The cached instance while it is live; otherwise the first active <typeparamref name="T"/> in the loaded
    /// scenes of the current world, cached whether found or not. Null when there is none (the next read
    /// searches again).
    /// </summary>
    public static T? I
    {
        get
        {
            if (IsAlive(instance))
            {
                return instance;
            }

            instance = World.Current?.FindFirst<T>();
            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (!IsDontDestroy)
        {
            return;
        }

        if (!ReferenceEquals(I, this))
        {
            SceneObject.Destroy();
            return;
        }

        SceneObject.KeepAcrossSceneLoads();
    }

    protected override void OnFirstFrame()
    {
    }
}
