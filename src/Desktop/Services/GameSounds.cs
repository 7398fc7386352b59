using R3;
using Vexo.Engine.Core;
using Vexo.Engine.UI;
using Vexo.Game.Framework.Constants;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Economy;
using Vexo.Game.Services.Audio;

namespace Vexo.Desktop.Services;

/// <summary>
/// The host's use of the audio service, as a shipped game would wire it: the home music from the start, and
/// effects for the player's shots, hits, kills, collected coins and clicked buttons. It hooks the weapons,
/// attackable bodies and buttons of each loaded scene, and hears every coin on the message broker. Purchases and
/// deaths of enemies spawned after a load have their effect methods here (<see cref="PlayPurchase"/>,
/// <see cref="PlayEnemyDeath"/>) for the code that reports them.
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
    private readonly List<Button> _buttons = [];
    private readonly HashSet<Button> _soundingButtons = [];
    private int _hookedLoad = -1;
    private double _lastShotSound = double.NegativeInfinity;

    /// <summary>Effects this host asked the audio service for since start; shown by scripted runs.</summary>
    public static int EffectsPlayed { get; private set; }

    /// <summary>The name of the last of them, or null.</summary>
    public static string? LastEffect { get; private set; }

    public static void PlayButton() => Play(GlobalAudioPath.SE.COMMONBTN);

    public static void PlayCoin() => Play(Coin);

    public static void PlayPurchase() => Play(Purchase);

    public static void PlayEnemyDeath() => Play(EnemyDeath);

    public static void Play(string effect)
    {
        if (VexoAudioManager.I is { } audio)
        {
            audio.PlaySE(effect);
            EffectsPlayed++;
            LastEffect = effect;
        }
    }

    protected override void OnFirstFrame()
    {
        VexoAudioManager.I?.PlayBGM(GlobalAudioPath.BGM.HOME, isLoop: true);
        MessageBroker.Default.Receive<AddCoinMessage>().Subscribe(static _ => PlayCoin()).AddTo(this);
    }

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
        HookButtons();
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

    // Every button of the game, hidden ones included (popups start hidden), clicks with the common sound;
    // the developer menu below this object plays its own.
    private void HookButtons()
    {
        _soundingButtons.RemoveWhere(static b => b.IsDestroyed);
        var objects = World.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.IsDestroyed || IsUnderThis(obj.Transform))
            {
                continue;
            }

            _buttons.Clear();
            obj.GetBehaviours(_buttons);
            foreach (var button in _buttons)
            {
                if (_soundingButtons.Add(button))
                {
                    button.Subscribe(PlayButton).AddTo(button);
                }
            }
        }
    }

    private bool IsUnderThis(Transform t)
    {
        while (t.Parent is not null)
        {
            t = t.Parent;
        }

        return t == Transform;
    }

    private static void PlayHit() => Play(Hit);

    private void OnShot()
    {
        double now = World.Clock.ElapsedSeconds;
        if (now - _lastShotSound >= ShotSoundInterval)
        {
            _lastShotSound = now;
            Play(Shot);
        }
    }
}
