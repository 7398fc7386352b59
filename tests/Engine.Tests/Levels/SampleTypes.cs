/*
 * Declares the behaviours, assets and value types that the level tests load data into. Fields
 * marked LevelField are the ones level data may set, their initialisers are the values seen when
 * the data is silent, and read-only properties let tests look at the outcome. Two hooks record
 * order: SampleWeapon.OnCreated notes whether its references had arrived, and
 * SampleMaterial.OnLoaded notes whether its fallback was loaded earlier. The schema tests list
 * SampleWeapon's fields by name and order, so changes there reach beyond this code.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Rendering;

namespace Vexo.Engine.Tests.Levels;

public enum SampleTeam
{
    Neutral,
    Player,
    Enemy,
}

public sealed class SampleHealth : Behaviour
{
    /// <summary>
    /// Not readonly, unlike its neighbours, because SetMaxHealth also writes it from code.
    /// </summary>
    [LevelField]
    private int _maxHealth = 100;

    [LevelField]
    private readonly float _regenPerSecond = 0.5f;

    [LevelField]
    private readonly SampleTeam _team = SampleTeam.Neutral;

    public int MaxHealth => _maxHealth;

    public float RegenPerSecond => _regenPerSecond;

    public SampleTeam Team => _team;

    public void SetMaxHealth(int value) => _maxHealth = value;
}

/// <summary>
/// A class with initialisers, so an entry made through its constructor starts as one "Coin" with a
/// chance of 1 before data is applied.
/// </summary>
public sealed class SampleDrop
{
    [LevelField]
    private readonly string _item = "Coin";

    [LevelField]
    private readonly int _count = 1;

    [LevelField]
    private readonly float _chance = 1f;

    public string Item => _item;

    public int Count => _count;

    public float Chance => _chance;
}

/// <summary>
/// A struct with public mutable fields and no initialisers: a default element has Price 0 and a
/// null Turret. Being a value type, a copy that is filled in must be stored back into the array to
/// have any effect.
/// </summary>
public struct SampleStage
{
    [LevelField]
    public int Price;

    [LevelField]
    public ObjectTemplate? Turret;

    [LevelField]
    public Color Accent;
}

public sealed class SampleWeapon : Behaviour
{
    [LevelField]
    private readonly ObjectTemplate? _shotTemplate = null;

    [LevelField]
    private readonly Transform? _muzzle = null;

    /// <summary>
    /// Typed as a behaviour, where _muzzle wants a Transform and _target a SceneObject, so the
    /// three references cover different targets for an object named in data.
    /// </summary>
    [LevelField]
    private readonly SampleHealth? _owner = null;

    [LevelField]
    private readonly SceneObject? _target = null;

    [LevelField]
    private readonly float _fireRate = 0.05f;

    [LevelField]
    private readonly double _spread = 2.5;

    [LevelField]
    private readonly long _seed = 7;

    [LevelField]
    private readonly string _label = "default";

    [LevelField]
    private readonly Color _tint = Color.White;

    [LevelField]
    private readonly Vector2 _recoil = new(0.1f, 0.1f);

    [LevelField]
    private readonly Vector4 _weights = Vector4.Zero;

    [LevelField]
    private readonly Quaternion _aim = Quaternion.Identity;

    /// <summary>
    /// Nullable, so a weapon with no value (null) can be told apart from one given 0.
    /// </summary>
    [LevelField]
    private readonly int? _ammo = null;

    [LevelField]
    private readonly List<SampleDrop> _drops = [];

    [LevelField]
    private readonly SampleStage[] _stages = [];

    /// <summary>
    /// Keys come from the data, so unlike field names they cannot be checked against a declaration.
    /// </summary>
    [LevelField]
    private readonly Dictionary<string, Vector3> _offsets = [];

    [LevelField]
    private readonly SampleMaterial? _material = null;

    [LevelField]
    private readonly List<Transform> _waypoints = [];

    // Run-time state: not settable from level data.
    private int _shotsFired;

    public ObjectTemplate? ShotTemplate => _shotTemplate;

    public Transform? Muzzle => _muzzle;

    public SampleHealth? Owner => _owner;

    public SceneObject? Target => _target;

    public float FireRate => _fireRate;

    public double Spread => _spread;

    public long Seed => _seed;

    public string Label => _label;

    public Color Tint => _tint;

    public Vector2 Recoil => _recoil;

    public Vector4 Weights => _weights;

    public Quaternion Aim => _aim;

    public int? Ammo => _ammo;

    public List<SampleDrop> Drops => _drops;

    public SampleStage[] Stages => _stages;

    public Dictionary<string, Vector3> Offsets => _offsets;

    public SampleMaterial? Material => _material;

    public List<Transform> Waypoints => _waypoints;

    public int ShotsFired => _shotsFired;

    /// <summary>Whether the references were already set when the creation hook ran.</summary>
    public bool ReferencesSetAtCreation { get; private set; }

    protected internal override void OnCreated()
    {
        // Both references must be present; a weapon given only a muzzle records false. The answer
        // is stored because reading the fields later would not show when they were set.
        ReferencesSetAtCreation = _muzzle is not null && _owner is not null;
        _shotsFired = 0;
    }
}

public sealed class SampleShot : Behaviour
{
    [LevelField]
    private readonly float _speed = 10f;

    [LevelField]
    private readonly int _hitDamage = 1;

    [LevelField]
    private readonly Transform? _trail = null;

    /// <summary>
    /// Has the type of its own class, so a shot can refer to a SampleShot, itself included.
    /// </summary>
    [LevelField]
    private readonly SampleShot? _self = null;

    [LevelField]
    private readonly SceneObject? _body = null;

    public float Speed => _speed;

    public int HitDamage => _hitDamage;

    public Transform? Trail => _trail;

    public SampleShot? Self => _self;

    public SceneObject? Body => _body;

    /// <summary>
    /// The field: target puts the attribute on the compiler-made backing field, since the property
    /// itself has no field to mark in source.
    /// </summary>
    [field: LevelField]
    public float Lifetime { get; private set; } = 2f;
}

public sealed class SampleMaterial : Asset
{
    [LevelField]
    private readonly Color _color = Color.Gray;

    [LevelField]
    private readonly float _shininess = 0.5f;

    /// <summary>
    /// Refers to the same asset type, so materials can form chains, and OnLoaded can observe the
    /// order in which a chain is loaded.
    /// </summary>
    [LevelField]
    private readonly SampleMaterial? _fallback = null;

    public Color Color => _color;

    public float Shininess => _shininess;

    public SampleMaterial? Fallback => _fallback;

    public bool Loaded { get; private set; }

    public bool FallbackLoadedFirst { get; private set; }

    protected internal override void OnLoaded()
    {
        // Zero is accepted. A value such as -0.1 throws before the lines below, so Loaded stays
        // false on a rejected material.
        if (_shininess < 0f)
        {
            throw new ArgumentException("shininess must be 0 or more", nameof(_shininess));
        }

        // Must read the fallback's Loaded at this moment, as it may turn true later. With no
        // fallback there is nothing to wait for, so the result is true.
        FallbackLoadedFirst = _fallback is null || _fallback.Loaded;
        Loaded = true;
    }
}

/// <summary>A level field of a type level data cannot express.</summary>
public sealed class SampleOddity : Behaviour
{
    [LevelField]
    private readonly IDisposable? _handle = null;

    public IDisposable? Handle => _handle;
}

/// <summary>A behaviour whose level value is a reactive value, as models keep their health.</summary>
public sealed class SampleGauge : Behaviour
{
    /// <summary>
    /// The reference is readonly but the value inside can change. Data has to go into this
    /// instance, because View is bound to it in the constructor.
    /// </summary>
    [LevelField]
    private readonly Vexo.Engine.Reactive.ReactiveValue<int> _level = new(3);

    public SampleGauge() => View = _level.ReadOnly;

    /// <summary>Taken in the constructor, before the level data arrives.</summary>
    public Vexo.Engine.Reactive.ReadOnlyReactiveValue<int> View { get; }
}

/// <summary>
/// Members are single bits so that they combine: X and Z together are 1 + 4 = 5, a value with no
/// member of its own.
/// </summary>
[Flags]
public enum SampleLocks
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
}

public sealed class SampleLocked : Behaviour
{
    [LevelField]
    private readonly SampleLocks _locks = SampleLocks.None;

    public SampleLocks Locks => _locks;
}

/// <summary>A behaviour that cannot work without its anchor.</summary>
public sealed class SampleLeash : Behaviour
{
    /// <summary>
    /// Required sets this apart from _length, which falls back to 1 when the data leaves it out; a
    /// null anchor is no usable default.
    /// </summary>
    [LevelField(Required = true)]
    private readonly Transform? _anchor = null;

    [LevelField]
    private readonly float _length = 1f;

    public Transform? Anchor => _anchor;

    public float Length => _length;
}
