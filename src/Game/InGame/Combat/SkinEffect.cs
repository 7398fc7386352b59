using Vexo.Engine.Core;
using Vexo.Engine.Rendering;
using Vexo.Engine.Tweening;

namespace Vexo.Game.InGame.Combat;

/// <summary>
/// Tints a character's own materials: a flash from the damage colour back to normal on each hit, and a fade to
/// the death colour. At creation every renderer of the character gets a private copy of its first material,
/// so tinting one character leaves others that share the material alone; the copies die with the character, and a
/// reused character gets its own copies back.
/// </summary>
public sealed class SkinEffect : Behaviour
{
    [LevelField]
    private readonly string _materialColorName = Material.DefaultColorProperty;

    [LevelField]
    private readonly float _damageDuration = 0.5f;

    [LevelField]
    private readonly Color _damageColor = new(1f, 0f, 0f, 1f);

    [LevelField]
    private readonly float _deathDuration = 0.5f;

    [LevelField]
    private readonly Color _deathColor = new(0.5f, 0.5f, 0.5f, 1f);

    private readonly List<SkinEffectMatData> _matDatas = [];
    private readonly MaterialCopies _copies = new();
    private readonly List<Renderer> _renderers = [];
    private readonly Action<float> _applyDamage;
    private readonly Action<float> _applyDeath;

    public SkinEffect()
    {
        // Cached once: a hit allocates its tween and nothing else.
        _applyDamage = ApplyDamage;
        _applyDeath = ApplyDeath;
    }

    /// <summary>
    /// Copies the first material of each active renderer of the object and its descendants, in hierarchy order,
    /// up to the first whose material lacks the colour property (that one and all later ones stay untouched).
    /// </summary>
    public void InitMaterials()
    {
        _renderers.Clear();
        SceneObject.GetBehavioursInChildren(_renderers);
        foreach (var renderer in _renderers)
        {
            var shared = renderer.SharedMaterial;
            if (shared is null || !shared.HasProperty(_materialColorName))
            {
                break;
            }

            var copy = _copies.Take(shared, " (skin)");

            // Its own colours while the object is made: the first hit's flash then allocates nothing in play.
            copy.PrepareColorWrites();
            renderer.SharedMaterial = copy;
            _matDatas.Add(new SkinEffectMatData(copy, copy.GetColor(_materialColorName)));
        }

        _renderers.Clear();
    }

    /// <summary>Starts a flash: the damage colour at once, easing back (OutCubic) to each material's own colour.</summary>
    public void PlayDamageEffect() =>
        World.Tweens().Float(0f, 1f, _damageDuration, _applyDamage).StartingFrom(0f).WithEase(Ease.OutCubic).TiedTo(this).Recyclable();

    /// <summary>Starts a fade (OutCubic) from each material's own colour to the death colour, where it stays.</summary>
    public void PlayDeathEffect() =>
        World.Tweens().Float(0f, 1f, _deathDuration, _applyDeath).StartingFrom(0f).WithEase(Ease.OutCubic).TiedTo(this).Recyclable();

    protected override void OnCreated() => InitMaterials();

    protected override void OnDestroyed() => _copies.DestroyAll();

    private void ApplyDamage(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        foreach (var data in _matDatas)
        {
            data.GetMaterial().SetColor(_materialColorName, Color.Lerp(_damageColor, data.GetDefaultColor(), t));
        }
    }

    private void ApplyDeath(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        foreach (var data in _matDatas)
        {
            data.GetMaterial().SetColor(_materialColorName, Color.Lerp(data.GetDefaultColor(), _deathColor, t));
        }
    }
}
