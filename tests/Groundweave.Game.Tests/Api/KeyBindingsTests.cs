/*
 * Checks that KeyBindings swaps, refuses, stores and restores keys. KeyBindings is static and
 * works on the running engine's settings, so ShellHost gives each test a fresh engine and a
 * settings path.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public sealed class KeyBindingsTests : IDisposable
{
    private readonly ShellHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Bind_AKeyAnotherDrivingActionHad_SwapsTheTwo_AndLeavesTheExploringKeysAlone()
    {
        // Gas starts on W and Brake on S, so Brake receives the W that Gas gives up. The flying
        // actions use the same two keys but are outside the swap.
        Assert.True(KeyBindings.Bind(GameAction.Gas, KeyCode.S));

        Assert.Equal(KeyCode.S, KeyBindings.KeyOf(GameAction.Gas));
        Assert.Equal(KeyCode.W, KeyBindings.KeyOf(GameAction.Brake));
        Assert.Equal(KeyCode.S, KeyBindings.KeyOf(GameAction.FlyBack));
        Assert.Equal(KeyCode.W, KeyBindings.KeyOf(GameAction.FlyForward));
    }

    [Theory]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.Return)]
    [InlineData(KeyCode.UpArrow)]
    [InlineData(KeyCode.F12)]
    [InlineData(KeyCode.GamepadA)]
    public void Bind_AMenuKey_IsRefusedAndChangesNothing(KeyCode key)
    {
        Assert.False(KeyBindings.Bind(GameAction.HandBrake, key));
        Assert.Equal(KeyCode.Space, KeyBindings.KeyOf(GameAction.HandBrake));
    }

    [Fact]
    public void StoredKeys_AreReadBackByANewEngine_AndRestoreDefaultsPutsBackTheFirstOnes()
    {
        KeyBindings.Bind(GameAction.ShiftUp, KeyCode.Q);
        // The first engine has to end before the second starts, so that Q can only come from the
        // settings file.
        host.Engine.Dispose();
        using (HeadlessEngine.Start(settingsPath: host.SettingsPath))
        {
            Assert.Equal(KeyCode.Q, KeyBindings.KeyOf(GameAction.ShiftUp));
            KeyBindings.RestoreDefaults();
            Assert.Equal(KeyCode.LeftShift, KeyBindings.KeyOf(GameAction.ShiftUp));
        }
    }
}
