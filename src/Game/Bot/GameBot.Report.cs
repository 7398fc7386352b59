using System.Globalization;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.InGame.Scene;

namespace Vexo.Bot;

// A one-line account of the game the bot is playing, for hosts to print when a run ends.
public sealed partial class GameBot
{
    /// <summary>
    /// "{seconds} s of play; enemies on the field {n}, turrets standing {n}, coins lying {n}, coins collected {n},
    /// player health {h}/{max}". Reads the scene when called; not for per-frame use.
    /// </summary>
    public string Describe()
    {
        _attackables.Clear();
        _world.FindAll(_attackables);
        int enemies = 0;
        foreach (var a in _attackables)
        {
            if (a.Team == TeamType.Enemy && !a.IsDied.Value)
            {
                enemies++;
            }
        }

        var turrets = new List<TurretVM>();
        _world.FindAll(turrets);
        _coins.Clear();
        _world.FindAll(_coins);
        int lying = 0;
        foreach (var c in _coins)
        {
            lying += c.IsCollected ? 0 : 1;
        }

        int collected = _world.FindFirst<CoinCounter>()?.Total ?? 0;
        var health = _world.FindFirst<PlayerCharacterVM>()?.GetBehaviour<Attackable>();
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{_world.Clock.Time:0.0} s of play; enemies on the field {enemies}, turrets standing {turrets.Count}, coins lying {lying}, coins collected {collected}, player health {health?.Health.Value ?? 0f:0}/{health?.MaxHealth.Value ?? 0f:0}");
    }
}
