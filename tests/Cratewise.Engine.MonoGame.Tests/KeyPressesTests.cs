using Microsoft.Xna.Framework.Input;

namespace Cratewise.Engine.MonoGame.Tests;

public sealed class KeyPressesTests
{
    /// <summary>
    /// Window key events as the system sends them: "v" a key-down (the first of a held key, then its repeats),
    /// "^" a key-up, "~" a poll that finds the key up although no key-up came (focus lost while it was held).
    /// </summary>
    [Theory]
    [InlineData("v v v v v v v v v ^", 1)]
    [InlineData("v ^ v ^ v ^", 3)]
    [InlineData("v v v ^ v v ^", 2)]
    [InlineData("v v ~ v v", 2)]
    public void AHeldKeysRepeatsAreNoPresses(string events, int presses)
    {
        var filter = new KeyPresses<Keys>();
        var held = false;
        var counted = 0;
        foreach (var e in events.Split(' '))
        {
            switch (e)
            {
                case "v":
                    held = true;
                    counted += filter.Down(Keys.Right) ? 1 : 0;
                    break;
                case "^":
                    held = false;
                    filter.Up(Keys.Right);
                    break;
                default:
                    held = false;
                    filter.Keep(_ => held);
                    break;
            }
        }

        Assert.Equal(presses, counted);
    }

    [Fact]
    public void KeysHeldTogetherArePressedEachOnce()
    {
        var filter = new KeyPresses<Keys>();
        Assert.True(filter.Down(Keys.Right));
        Assert.True(filter.Down(Keys.Up));
        Assert.False(filter.Down(Keys.Right));
        filter.Up(Keys.Up);
        Assert.False(filter.Down(Keys.Right));
        Assert.True(filter.Down(Keys.Up));
    }
}
