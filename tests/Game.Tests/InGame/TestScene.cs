using System.Reflection;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Physics;
using Vexo.MVVM;
using Vexo.Testing;

namespace Vexo.Game.Tests.InGame;

/// <summary>Small helpers for scenes built in code.</summary>
internal static class TestScene
{
    /// <summary>A host that reads controls through the shipped content/input.json.</summary>
    public static HeadlessHost Host(float frameTime = HeadlessHost.DefaultFrameTime) =>
        new(new HeadlessHostOptions { FrameTime = frameTime, Bindings = ShippedBindings.Table });

    public static T Add<T>(this World world, string name) where T : Behaviour, new() => world.CreateObject(name).AddBehaviour<T>();

    /// <summary>A private run-time field, for asserting on state the game keeps to itself.</summary>
    public static T FieldOf<T>(object target, string field) =>
        (T)target.GetType().GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(target)!;

    /// <summary>Sets a private level field in code, as a level file would.</summary>
    public static void SetField(object target, string field, object? value)
    {
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            if (type.GetField(field, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public) is { } info)
            {
                info.SetValue(target, value);
                return;
            }
        }

        throw new ArgumentException($"{target.GetType().Name} has no field {field}", nameof(field));
    }

    /// <summary>The model a view-model presents (its protected <c>_prop</c>).</summary>
    public static TModel ModelOf<TModel>(VM<TModel> vm) =>
        (TModel)typeof(VM<TModel>).GetField("_prop", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(vm)!;
}



