using Vexo.Engine.Core;

namespace Vexo.Engine.Tests.Levels;

/// <summary>Shares its short name with <see cref="Other.SampleTwin"/> to show how an ambiguous name reads.</summary>
public sealed class SampleTwin : Behaviour;
