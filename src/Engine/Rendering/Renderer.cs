using Vexo.Engine.Core;
using Vexo.Engine.Reactive;

namespace Vexo.Engine.Rendering;

/// <summary>
/// Draws a mesh with materials, one per sub-mesh (extra sub-meshes reuse the last material). It is drawn while
/// it is active and enabled. <see cref="SharedMaterial"/> is the material as assigned, possibly shared with
/// other renderers; reading <see cref="Material"/> first replaces it with a private copy made for this renderer
/// alone, which the renderer destroys with itself.
/// </summary>
public abstract class Renderer : Behaviour
{
    // Copied on the way in and out, so a reused renderer refills its own array.
    [LevelField(PrivateArray = true)]
    private Material?[] _materials = [];

    [LevelField]
    private bool _castShadows = true;

    private readonly SlotFlags _slots = new();

    /// <summary>The mesh drawn, or null.</summary>
    public abstract Mesh? RenderMesh { get; }

    public bool CastShadows
    {
        get => _castShadows;
        set => _castShadows = value;
    }

    /// <summary>True while the host should draw it: active, enabled and not destroyed.</summary>
    public bool IsVisible => IsEnabledAndActive;

    public int MaterialCount => _materials.Length;

    /// <summary>The first material as assigned (no copy made), or null. Setting it replaces the first slot.</summary>
    public Material? SharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = [value];
                _slots.Owned = [false];
                _slots.Private = [false];
                return;
            }

            SetSlot(0, value, isPrivate: false);
        }
    }

    /// <summary>The materials as assigned (a copy of the array; the materials themselves are not copied).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            ReleaseOwned();
            _materials = (Material?[])value.Clone();
            _slots.Owned = new bool[_materials.Length];
            _slots.Private = new bool[_materials.Length];
        }
    }

    /// <summary>
    /// The first material, made private to this renderer on first access: a copy replaces the shared one, so
    /// changing it changes no other renderer. Setting makes the given material this renderer's own as it is
    /// (later reads return it, uncopied); the caller keeps the duty to destroy it.
    /// </summary>
    public Material? Material
    {
        get => _materials.Length > 0 ? OwnSlot(0) : null;
        set
        {
            SharedMaterial = value;
            SyncSlotFlags();
            _slots.Private[0] = true;
        }
    }

    /// <summary>
    /// Every material, each made private to this renderer on first access (see <see cref="Material"/>), in a new
    /// array on each read; code that runs every frame uses <see cref="GetMaterial"/>, which allocates nothing.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
            {
                OwnSlot(i);
            }

            return (Material?[])_materials.Clone();
        }

        set => SharedMaterials = value;
    }

    /// <summary>
    /// The material of slot <paramref name="index"/>, made private to this renderer on first access like
    /// <see cref="Material"/>; later reads return the same copy and allocate nothing (a per-frame tint's path).
    /// </summary>
    public Material? GetMaterial(int index) => OwnSlot(index);

    /// <summary>The material of slot <paramref name="index"/> as assigned, without copying: the host's read path.</summary>
    public Material? GetSharedMaterial(int index) => _materials[index];

    /// <summary>The material used for sub-mesh <paramref name="subMesh"/>: its slot, or the last slot when there are fewer materials.</summary>
    public Material? GetMaterialForSubMesh(int subMesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(subMesh, _materials.Length - 1)];

    protected internal override void OnActivated() => World.GetSystem<RenderScene>().AddRenderer(this);

    protected internal override void OnDeactivated() => World.GetSystem<RenderScene>().RemoveRenderer(this);

    protected internal override void OnDestroyed() => ReleaseOwned();

    // A level file sets _materials directly, without the flags that go with each slot.
    private void SyncSlotFlags()
    {
        if (_slots.Owned.Length != _materials.Length)
        {
            Array.Resize(ref _slots.Owned, _materials.Length);
            Array.Resize(ref _slots.Private, _materials.Length);
        }
    }

    private Material? OwnSlot(int index)
    {
        SyncSlotFlags();
        var m = _materials[index];
        if (m is null || _slots.Private[index])
        {
            return m;
        }

        var copy = new Material(m);
        copy.Name = m.Name + " (instance)";
        _materials[index] = copy;
        _slots.Owned[index] = true;
        _slots.Private[index] = true;
        return copy;
    }

    private void SetSlot(int index, Material? material, bool isPrivate)
    {
        SyncSlotFlags();
        if (!ReferenceEquals(_materials[index], material) && _slots.Owned[index])
        {
            _materials[index]?.Destroy();
            _slots.Owned[index] = false;
        }

        _materials[index] = material;
        _slots.Private[index] = isPrivate;
    }

    private void ReleaseOwned()
    {
        for (int i = 0; i < _slots.Owned.Length; i++)
        {
            if (_slots.Owned[i])
            {
                _materials[i]?.Destroy();
                _slots.Owned[i] = false;
                _slots.Private[i] = false;
            }
        }
    }

    // Flags per material slot. A reused renderer keeps the arrays, cleared, so its next life's materials (the same
    // number, from the same template) need no new ones.
    private sealed class SlotFlags : IFreshState
    {
        // Slots whose material this renderer copied for itself and so destroys with itself.
        public bool[] Owned = [];

        // Slots whose material is already this renderer's own: reading Material does not copy them.
        public bool[] Private = [];

        void IFreshState.ResetFrom(object prototype)
        {
            Array.Clear(Owned);
            Array.Clear(Private);
        }
    }
}
