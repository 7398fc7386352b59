/*
 * Pins down the health rules of Attackable: who may hurt whom, how health is clamped, and in which
 * order health, death and revival are published. Make builds a target and subscribes recorders
 * that append each notification as text to the shared _events list, so a test can compare whole
 * sequences. xUnit creates a new instance of the class for every test case, so the host, the
 * causer and the list start fresh each time.
 */
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Game.InGame.Combat;

namespace Vexo.Game.Tests.InGame.Combat;

public sealed class AttackableTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Passed as the source of damage, and also the owner of the recording subscriptions, so those
    /// do not depend on the lifetime of the target under test.
    /// </summary>
    private readonly SceneObject _causer;

    public AttackableTests()
    {
        _causer = _host.World.CreateObject("Causer");
    }

    [Fact]
    public void Damage_from_the_other_side_lowers_health_without_death()
    {
        var target = Make(TeamType.Player);

        Assert.True(target.TakeDamage(30f, _causer, TeamType.Enemy));

        Assert.Equal(["health 70"], _events);
        Assert.False(target.IsDied.Value);
    }

    [Fact]
    public void A_lethal_hit_publishes_health_then_death_flag_then_death_with_the_causer_and_later_damage_is_refused()
    {
        var target = Make(TeamType.Enemy, health: 20f);
        // Subscribed after the recorder in Make, so its entry follows "health 0". It reads IsDied
        // from inside the health notification and gets False: health reaches zero first, then the
        // flag changes, then the death event fires.
        target.Health.Skip(1).Subscribe(_ => _events.Add("health sees died=" + target.IsDied.Value)).AddTo(_causer);

        Assert.True(target.TakeDamage(30f, _causer, TeamType.Player));
        Assert.False(target.TakeDamage(5f, _causer, TeamType.Player));

        Assert.Equal(["health 0", "health sees died=False", "died True", "died event Causer"], _events);
        Assert.Equal(0f, target.Health.Value);
    }

    /// <summary>
    /// None is not a side: it can hurt and be hurt by everyone, itself included. Only a matching
    /// Player or Enemy pair is refused, leaving health at 100 instead of 90.
    /// </summary>
    [Theory]
    [InlineData(TeamType.Player, TeamType.Player, false)]
    [InlineData(TeamType.Player, TeamType.None, true)]
    [InlineData(TeamType.Player, TeamType.Enemy, true)]
    [InlineData(TeamType.Enemy, TeamType.Enemy, false)]
    [InlineData(TeamType.None, TeamType.None, true)]
    [InlineData(TeamType.None, TeamType.Player, true)]
    [InlineData(TeamType.None, TeamType.Enemy, true)]
    public void Damage_within_a_side_other_than_none_is_refused(TeamType team, TeamType causerTeam, bool applied)
    {
        var target = Make(team);

        Assert.Equal(applied, target.CanTakeDamage(causerTeam));
        Assert.Equal(applied, target.TakeDamage(10f, _causer, causerTeam));
        Assert.Equal(applied ? 90f : 100f, target.Health.Value);
        Assert.Equal(applied, target.IsOnEnemyTeam(causerTeam));
    }

    /// <summary>
    /// Zero damage counts as applied and returns true, yet health stays at 100, and an unchanged
    /// value is not published. The return value therefore does not tell whether health moved.
    /// </summary>
    [Fact]
    public void Refused_damage_publishes_nothing_and_zero_damage_is_applied_silently()
    {
        var target = Make(TeamType.Player);

        Assert.False(target.TakeDamage(10f, _causer, TeamType.Player));
        Assert.True(target.TakeDamage(0f, _causer, TeamType.Enemy));

        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(150f, 100f, false)]
    [InlineData(-5f, 0f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(40f, 40f, false)]
    public void SetHealth_clamps_to_zero_and_the_max_and_kills_at_zero(float set, float expected, bool dies)
    {
        var target = Make(TeamType.Enemy);

        target.SetHealth(set, _causer);

        Assert.Equal(expected, target.Health.Value);
        Assert.Equal(dies, target.IsDied.Value);
    }

    /// <summary>
    /// Subtracting -25 from 90 gives 115, which is clamped to the maximum of 100.
    /// </summary>
    [Fact]
    public void Negative_damage_heals_up_to_the_max()
    {
        var target = Make(TeamType.Enemy, health: 90f);

        Assert.True(target.TakeDamage(-25f, _causer, TeamType.Player));

        Assert.Equal(100f, target.Health.Value);
    }

    [Fact]
    public void Raising_a_dead_objects_health_revives_it_in_order()
    {
        var target = Make(TeamType.Enemy);
        // A null causer is allowed. The log is cleared after this kill so that only the revival is
        // compared below.
        target.SetHealth(0f, null);
        _events.Clear();

        target.SetHealth(50f, _causer);

        Assert.Equal(["health 50", "died False", "revived Causer"], _events);
        // The revived target has 50 health, so 50 damage kills it again and the full death
        // sequence is repeated, this time with "none" for the null causer.
        Assert.True(target.TakeDamage(50f, null, TeamType.Player));
        Assert.Equal(["health 50", "died False", "revived Causer", "health 0", "died True", "died event none"], _events);
    }

    /// <summary>
    /// With revival off, raising health changes the number but not the flag. The target at 50
    /// health still accepts damage although IsDied is true, so acceptance depends on health, not on
    /// the flag. The 60 damage then clamps to 0 and publishes health alone, with no second death.
    /// </summary>
    [Fact]
    public void Without_revival_a_dead_object_stays_dead_and_never_dies_twice()
    {
        var target = Make(TeamType.Enemy, canRevive: false);
        target.SetHealth(0f, null);
        _events.Clear();

        target.SetHealth(50f, _causer);
        Assert.True(target.IsDied.Value);
        Assert.True(target.TakeDamage(60f, _causer, TeamType.Player));

        Assert.Equal(["health 50", "health 0"], _events);
    }

    /// <summary>
    /// NaN is included because every ordered comparison with it is false, so it has to land on the
    /// refusing side of the health check. Such a target is undamageable without being dead, since
    /// no change of health ever took place.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    [InlineData(float.NaN)]
    public void A_starting_health_not_above_zero_is_alive_and_can_never_be_damaged(float health)
    {
        var target = Make(TeamType.Enemy, health: health);

        Assert.False(target.CanTakeDamage(TeamType.Player));
        Assert.False(target.TakeDamage(10f, _causer, TeamType.Player));
        Assert.False(target.IsDied.Value);
        Assert.Empty(_events);
    }

    /// <summary>
    /// Clamping happens on change, not at creation: 150 is kept until the hit, then 150 - 10 = 140
    /// is cut to 100.
    /// </summary>
    [Fact]
    public void A_starting_health_above_the_max_stays_until_the_first_change()
    {
        var target = Make(TeamType.Enemy, health: 150f);
        Assert.Equal(150f, target.Health.Value);

        target.TakeDamage(10f, _causer, TeamType.Player);

        Assert.Equal(100f, target.Health.Value);
    }

    /// <summary>
    /// Destruction must complete the streams, not merely silence them. One completion comes from
    /// the death event and one from health, hence 2.
    /// </summary>
    [Fact]
    public void Subscribers_are_released_when_the_object_is_destroyed()
    {
        var target = Make(TeamType.Enemy);
        int completions = 0;
        target.OnDiedEvent.Subscribe(_ => { }, _ => completions++);
        target.Health.Subscribe(_ => { }, _ => completions++);

        target.SceneObject.Destroy();
        _host.Step();

        Assert.Equal(2, completions);
    }

    /// <summary>
    /// Sets the fields inside the creation batch, so the target starts with the given team, health
    /// and revival flag. Skip(1) drops the current value that Health and IsDied replay on
    /// subscribing, so _events holds changes only; the two event streams need no skip.
    /// </summary>
    private Attackable Make(TeamType team, float health = 100f, bool canRevive = true)
    {
        Attackable target;
        using (_host.World.BeginCreationBatch())
        {
            target = _host.World.CreateObject("Target").AddBehaviour<Attackable>()
                .Set("_team", team)
                .Set("_health", health)
                .Set("_canRevive", canRevive);
        }

        target.Health.Skip(1).Subscribe(this, static (h, t) => t._events.Add("health " + h)).AddTo(_causer);
        target.IsDied.Skip(1).Subscribe(this, static (d, t) => t._events.Add("died " + d)).AddTo(_causer);
        target.OnDiedEvent.Subscribe(this, static (c, t) => t._events.Add("died event " + (c?.Name ?? "none"))).AddTo(_causer);
        target.OnRevivedEvent.Subscribe(this, static (c, t) => t._events.Add("revived " + (c?.Name ?? "none"))).AddTo(_causer);
        return target;
    }
}
