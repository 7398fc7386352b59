/*
 * Drives the developer menu without a window: the constructor loads the shipped level into a
 * headless host, adds the menu and steps two frames, then the tests tap F1 and click buttons by
 * column and row. Input is queued on the host and takes effect when a frame is stepped, so every
 * action is followed by a step before its result is read. The menu reports through its Answer
 * text, which most checks compare. The audio, popup and creative managers are reached through
 * static instances that the level and the menu's buttons bring to life.
 */
using Vexo.Desktop.Hosting;
using Vexo.Desktop.Services;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Reactive;
using Vexo.Game.InGame.Economy;
using Vexo.Game.Framework.Parameters;
using Vexo.Game.Services.Analytics;
using Vexo.Game.Services.Audio;
using Vexo.Game.Services.Creative;
using Vexo.Game.Services.Popups;
using Vexo.Sdks.Analytics;

namespace Vexo.Desktop.Tests;

/// <summary>The developer menu over the shipped level in a headless host, its buttons clicked through the scripted input.</summary>
public sealed class DeveloperMenuTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "content");

    private readonly HeadlessHost _host = new(new HeadlessHostOptions { ResourcesRoot = Path.Combine(Content, "Resources") });
    private readonly DeveloperMenu _menu;

    public DeveloperMenuTests()
    {
        // The level's types are made known to the resources before the level is loaded.
        _host.World.Resources.UseLevelTypes(GameTypes.Level);
        LevelLoader.RegisterAndLoad(_host.World, Path.Combine(Content, "levels", "Ingame.scene.json"), GameTypes.Level);
        // No ad service is passed, which is why the ad button later answers "no ad service".
        _menu = DesktopServices.CreateTools(_host.World, new AnalyticsService(), ads: null);
        _host.Step(2);
    }

    /// <summary>
    /// The menu must be open before this is called. It steps one frame itself, so the answer can be
    /// read straight after.
    /// </summary>
    private void Click(int column, int row)
    {
        var at = MenuLayout.ButtonCentre(column, row);
        _host.Input.Click(at.X, at.Y);
        _host.Step();
    }

    [Fact]
    public void F1_opens_and_closes_the_panel_and_while_open_its_presses_do_not_fire()
    {
        Assert.False(_menu.IsOpen);
        _host.Input.Tap(Engine.Input.Key.F1);
        _host.Step();
        Assert.True(_menu.IsOpen);

        var at = MenuLayout.ButtonCentre(1, 6);
        // The pointer is pressed and held rather than clicked, so the button is still down when
        // Fire1 is read.
        _host.Input.PressPointer(at.X, at.Y);
        _host.Step();
        Assert.False(_host.World.Input.GetButton("Fire1"));
        _host.Input.ReleasePointer(at.X, at.Y);
        _host.Step();

        _host.Input.Tap(Engine.Input.Key.F1);
        _host.Step();
        Assert.False(_menu.IsOpen);
    }

    [Fact]
    public void Every_service_answers_in_the_panel()
    {
        _host.Input.Tap(Engine.Input.Key.F1);
        _host.Step();

        // Music is stopped first, so the following answer of true can come from the new PlayBGM
        // call alone.
        Click(0, 2);
        Assert.Equal("StopBGM: music playing = false", _menu.Answer);
        Click(0, 0);
        Assert.Equal("PlayBGM(\"home\", loop) = true", _menu.Answer);
        Click(0, 3);
        Assert.Equal(("coin", true), (VexoAudioManager.I!.SESource!.Clip?.Name, VexoAudioManager.I.SESource.IsPlaying));
        Click(0, 6);
        Assert.Equal("Vibrate(Heavy) through EmptyVibrator", _menu.Answer);

        Click(1, 0);
        Assert.StartsWith("sent Play:0001", _menu.Answer, StringComparison.Ordinal);
        Click(1, 3);
        Assert.StartsWith("sent DevMenu:Tap = 1", _menu.Answer, StringComparison.Ordinal);
        Click(1, 6);
        Assert.Contains("SpawnInterval = 0.5\nPurchaseInterval = 0.1", _menu.Answer, StringComparison.Ordinal);
        // The answer has one line per parameter, so the line count must equal the parameter count.
        Assert.Equal(Parameter.I!.Param!.Params.Count, _menu.Answer.Split('\n').Length);
        Click(1, 7);
        Assert.Equal("no ad service", _menu.Answer);
    }

    [Fact]
    public void The_remote_configuration_wait_ends_at_the_timeout_without_a_configuration()
    {
        _host.Input.Tap(Engine.Input.Key.F1);
        _host.Step();

        Click(1, 4);
        Assert.Equal("waiting for remote configuration...", _menu.Answer);
        // The wait lasts 2.0 seconds; advancing 2.1 passes the end by a small margin without
        // depending on the exact frame.
        _host.Advance(2.1);

        Assert.StartsWith("wait ended after 2.0", _menu.Answer, StringComparison.Ordinal);
        Assert.EndsWith("SDK ready = False", _menu.Answer, StringComparison.Ordinal);
        Click(1, 5);
        Assert.Equal(DeveloperMenu.RemoteWelcomeKey + " = \"(default)\"", _menu.Answer);
        Assert.False(AnalyticsSdk.IsRemoteConfigsReady());
    }

    [Fact]
    public void The_popup_buttons_close_the_menu_and_the_creative_overlay_turns_on_and_off()
    {
        _host.Input.Tap(Engine.Input.Key.F1);
        _host.Step();

        Click(0, 10);
        Assert.False(_menu.IsOpen);
        Assert.True(VexoPopupManager.I!.SceneObject.Transform.Find("GameOverPopup")!.SceneObject.IsActiveSelf);

        // The popup button closed the menu, so it has to be opened again before the next click can
        // reach a button.
        _host.Input.Tap(Engine.Input.Key.F1);
        _host.Step();
        Click(0, 11);
        // Click has already stepped once, so the overlay has had two frames when the instance is
        // checked.
        _host.Step();
        Assert.NotNull(VexoCreativeManager.I);
        Click(0, 11);
        _host.Step();
        Assert.Null(VexoCreativeManager.I);
        Assert.Equal("creative overlay off", _menu.Answer);
    }

    [Fact]
    public void Every_coin_taken_plays_the_coin_effect_also_after_a_reload()
    {
        // The counter is static and may already stand above zero from other tests or the level
        // start, so the test compares with this reading.
        int before = GameSounds.EffectsPlayed;
        MessageBroker.Default.Publish(new AddCoinMessage(5));
        Assert.Equal((GameSounds.Coin, before + 1), (GameSounds.LastEffect, GameSounds.EffectsPlayed));

        _host.World.Scenes.Load(_host.World.Scenes.ActiveName);
        _host.Step(2);
        // The broker outlives the scene. If the first scene's subscription stayed alive beside the
        // new one, this coin would play twice and the count would be before + 3.
        MessageBroker.Default.Publish(new AddCoinMessage(5));

        Assert.Equal((GameSounds.Coin, before + 2), (GameSounds.LastEffect, GameSounds.EffectsPlayed));
    }
}
