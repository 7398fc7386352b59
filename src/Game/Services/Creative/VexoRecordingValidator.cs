using Vexo.MVVM;

namespace Vexo.Game.Services.Creative;

/// <summary>The recording tooling's marker service: one instance that survives scene loads, nothing more.</summary>
public sealed class VexoRecordingValidator : VexoSingletonBehaviour<VexoRecordingValidator>
{
}
