using R3;
using Vexo.Engine.Core;
using Vexo.Game.Framework.Constants;
using Vexo.Game.InGame.Combat;
using Vexo.Game.Services.Audio;

namespace Vexo.Desktop.Services;

/// <summary>
/// The host's use of the audio service, as a shipped game would wire it: the home music from the start, and
/// effects for the player's shots, hits, kills and clicked buttons. It hooks the weapons and attackable bodies
/// of each loaded scene. Coins, purchases and enemy deaths of spawned enemies have their effect methods here
/// (<see cref="PlayCoin"/>, <see cref="PlayPurchase"/>, <see cref="PlayEnemyDeath"/>) for the economy and enemy
/// code to reach through its messages once it lands.
/// </summary>
internal sealed class GameSounds : Behaviour
{
    public const string Shot = "shoot";
    public const string Hit = "hit";
    public const string Coin = "coin";
    public const string Purchase = "purchase";
    public const string EnemyDeath = "enemy_die";

    // The service plays one effect at a time; a shot every 0.05 s would cut every other effect off, so shots
    // sound at most this often.
    private const float ShotSoundInterval = 0.09f;

    private readonly List<WeaponVM> _weapons = [];
    private readonly List<Attackable> _bodies = [];
    private int _hookedLoad = -1;
    private double _lastShotSound = double.NegativeInfinity;

    public static void PlayButton() => VexoAudioManager.I?.PlaySE(GlobalAudioPath.SE.COMMONBTN);

    public static void PlayCoin() => VexoAudioManager.I?.PlaySE(Coin);

    public static void PlayPurchase() => VexoAudioManager.I?.PlaySE(Purchase);

    public static void PlayEnemyDeath() => VexoAudioManager.I?.PlaySE(EnemyDeath);

    protected override void OnFirstFrame() => VexoAudioManager.I?.PlayBGM(GlobalAudioPath.BGM.HOME, isLoop: true);

    protected override void OnFrame()
    {
        // Each load builds new weapons and bodies; their subscriptions end with them.
        if (World.Scenes.LoadCount != _hookedLoad)
        {
            _hookedLoad = World.Scenes.LoadCount;
            HookScene();
        }
    }

    private void HookScene()
    {
        _weapons.Clear();
        World.FindAll(_weapons);
        foreach (var weapon in _weapons)
        {
            weapon.OnFire.Subscribe(this, static (_, sounds) => sounds.OnShot()).AddTo(weapon);
        }

        _bodies.Clear();
        World.FindAll(_bodies);
        foreach (var body in _bodies)
        {
            body.Health.Pairwise().Where(static p => p.Current < p.Previous).Subscribe(this, static (_, sounds) => PlayHit()).AddTo(body);
            body.OnDiedEvent.Where(body, static (_, b) => b.Team == TeamType.Enemy).Subscribe(this, static (_, _) => PlayEnemyDeath()).AddTo(body);
        }
    }

    private static void PlayHit() => VexoAudioManager.I?.PlaySE(Hit);

    private void OnShot()
    {
        double now = World.Clock.ElapsedSeconds;
        if (now - _lastShotSound >= ShotSoundInterval)
        {
            _lastShotSound = now;
            VexoAudioManager.I?.PlaySE(Shot);
        }
    }
}
