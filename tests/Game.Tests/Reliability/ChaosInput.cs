using Vexo.Bot;
using Vexo.Engine.Input;

namespace Vexo.Game.Tests.Reliability;

/// <summary>
/// The bot's pad with a restless player's hands on the keyboard and mouse as well: now and then it holds a
/// movement key, aims with the right button and the arrows, fires with Space or turns the camera, and every
/// minute or so it presses R to restart the level. Seeded, so a run repeats.
/// </summary>
internal sealed class ChaosInput(GameBot bot, int seed) : IInputSource
{
    private static readonly Key[][] Episodes =
    [
        [Key.W], [Key.A], [Key.S], [Key.D], [Key.W, Key.D], [Key.Space], [Key.Q], [Key.E], [Key.Up], [Key.Left, Key.Space],
    ];

    private readonly Random _random = new(seed);
    private Key[] _held = [];
    private bool _aiming;
    private int _episodeEnds;
    private int _nextReload = 3600;
    private int _frame;

    /// <summary>Restarts asked for so far.</summary>
    public int Reloads { get; private set; }

    /// <summary>The frame of the last restart, counted in frames sampled.</summary>
    public int LastReloadFrame { get; private set; }

    /// <summary>Frames in which a key or button of ours was held on top of the bot's pad.</summary>
    public int FramesWithExtraInput { get; private set; }

    public void Sample(InputSnapshot snapshot)
    {
        bot.Sample(snapshot);
        _frame++;
        if (_frame >= _episodeEnds)
        {
            NextEpisode(snapshot);
        }

        if (_frame >= _nextReload)
        {
            ref var r = ref snapshot.Keys[(int)Key.R];
            r.WentDown = true;
            r.WentUp = true;
            Reloads++;
            LastReloadFrame = _frame;
            _nextReload = _frame + _random.Next(40 * 60, 90 * 60);
        }

        if (_held.Length > 0 || _aiming)
        {
            FramesWithExtraInput++;
        }
    }

    private void NextEpisode(InputSnapshot snapshot)
    {
        foreach (var key in _held)
        {
            Up(ref snapshot.Keys[(int)key]);
        }

        if (_aiming)
        {
            Up(ref snapshot.MouseButtons[(int)MouseButton.Right]);
        }

        // Half the time the bot plays alone.
        bool act = _random.Next(2) == 0;
        _held = act ? Episodes[_random.Next(Episodes.Length)] : [];
        _aiming = act && _random.Next(3) == 0;
        foreach (var key in _held)
        {
            Down(ref snapshot.Keys[(int)key]);
        }

        if (_aiming)
        {
            Down(ref snapshot.MouseButtons[(int)MouseButton.Right]);
        }

        _episodeEnds = _frame + _random.Next(20, 150);
    }

    private static void Down(ref ButtonState state)
    {
        state.Held = true;
        state.WentDown = true;
    }

    private static void Up(ref ButtonState state)
    {
        state.Held = false;
        state.WentUp = true;
    }
}
