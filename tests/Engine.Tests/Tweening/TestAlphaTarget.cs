/*
 * Stores an alpha for tweens to drive, starting at 0.3 so that writes of 0 or 1 show.
 */
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tests.Tweening;

internal sealed class TestAlphaTarget : Behaviour, IAlphaTarget
{
    public float Alpha { get; set; } = 0.3f;
}
