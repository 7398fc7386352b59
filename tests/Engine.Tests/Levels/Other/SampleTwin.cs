using Vexo.Engine.Core;

namespace Vexo.Engine.Tests.Levels.Other;

/// <summary>Shares its short name with <see cref="Levels.SampleTwin"/> to show how an ambiguous name reads.</summary>
public sealed class SampleTwin : Behaviour;
