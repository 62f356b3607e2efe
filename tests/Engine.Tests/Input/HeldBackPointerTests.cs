using Glowlane.Engine;

namespace Glowlane.Engine.Tests;

/// <summary>
/// The press that gives the window its focus, and presses made while the game holds them back, never reach the game or
/// the UI: the pointer reads as up until that press is released. Each frame of a case is one letter of a script.
/// </summary>
public sealed class HeldBackPointerTests : EngineTest
{
    /// <summary>Reports the script's state of the frame: the focus, the mouse button, or a touch.</summary>
    sealed class Source : IInputSource
    {
        public bool focused = true, down, touch;

        public void Poll(InputFrame f)
        {
            f.focused = focused;
            f.mouseDown[0] = down && !touch;
            f.mousePosition = new Vector2(100, 200);
            if (touch && down) f.AddTouch(new Touch(0, new Vector2(100, 200), wasTouching ? TouchPhase.Stationary : TouchPhase.Began));
            else if (wasTouching) f.AddTouch(new Touch(0, new Vector2(100, 200), TouchPhase.Ended));
            wasTouching = touch && down;
        }

        bool wasTouching;
    }

    /// <summary>
    /// Runs <paramref name="script"/> (per frame: 'u' unfocused and up, 'U' unfocused and down, 'f' focused and up,
    /// 'F' focused and down, 'h' focused and up while presses are held back, 'H' down while held back) and gives per
    /// frame what the game saw: 'D' a press began, 'H' held, 'U' released, '-' nothing.
    /// </summary>
    static string Run(string script, bool touch = false)
    {
        var source = new Source { touch = touch };
        Input.inputSource = source;
        var seen = new System.Text.StringBuilder();
        foreach (char c in script)
        {
            source.focused = c is 'f' or 'F' or 'h' or 'H';
            source.down = c is 'U' or 'F' or 'H';
            Input.holdBackPresses = c is 'h' or 'H';
            EngineLoop.RunFrame(1f / 60f);
            seen.Append(Seen(touch));
        }
        return seen.ToString();
    }

    static char Seen(bool touch)
    {
        if (touch)
        {
            if (Input.touchCount == 0) return '-';
            TouchPhase phase = Input.GetTouch(0).phase;
            return phase == TouchPhase.Began ? 'D' : phase == TouchPhase.Ended ? 'U' : 'H';
        }
        return Input.GetMouseButtonDown(0) ? 'D'
            : Input.GetMouseButtonUp(0) ? 'U'
            : Input.GetMouseButton(0) ? 'H' : '-';
    }

    [Theory]
    // A focused window: every press counts.
    [InlineData("ffFFFff", "--DHHU-")]
    // The click onto an unfocused window (the focus comes with it, or just after it) is held back, the next one counts.
    [InlineData("ffuuFFFffffFFf", "-----------DHU")]
    [InlineData("ffuUUFFffffFFf", "-----------DHU")]
    // A press in the first frames after the focus came is the focus click arriving late.
    [InlineData("ffuufFFff", "---------")]
    // Where a click leaves the window unfocused (a bare X server), only the first press is held back.
    [InlineData("uuUUuuUUu", "------DHU")]
    // Held back while the game asks, until released; a press already held when the hold-back starts goes on.
    [InlineData("ffHHHhffFFf", "--------DHU")]
    [InlineData("ffFFHHHhf", "--DHHHHU-")]
    [InlineData("ffhhHHHHffFf", "----------DU")]
    public void OnlyPressesThatBeganFocusedAndNotHeldBackReachTheGame(string script, string seen)
    {
        Assert.Equal(seen, Run(script));
    }

    [Fact]
    public void TouchesAreHeldBackAlikeAndTellTheWordsOfATouchScreen()
    {
        Assert.False(Input.touchInUse);
        Assert.Equal("-----------DHHU", Run("ffuuFFFffffFFFf", touch: true));
        Assert.True(Input.touchInUse);
        Assert.Equal("--------DHU", Run("ffHHHhffFFf", touch: true));
    }
}
