using Vexo.Engine.Core;

namespace Vexo.MVVM;

/// <summary>An empty scene-behaviour base for views.</summary>
public class View : Behaviour;
