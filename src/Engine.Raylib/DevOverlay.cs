/*
 * Builds one line of text from the caller's work time and the engine's counters, and draws it
 * straight onto the current target, keeping no state.
 */
using System.Numerics;
using RL = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Mindpaw.Engine.RaylibBackend;

/// <summary>Frame counter and frame rate in the corner of development builds.</summary>
internal static class DevOverlay
{
    public static void Draw(double workMs)
    {
        if (!Application.isDevelopmentBuild) return;
        var font = FontLibrary.Get(16);
        string rate = Application.overlayShowsFrameRate ? $"{R.GetFPS()} fps  " : "";
        string text = $"{rate}{workMs:0.0} ms  frame {Time.frameCount}  draws {WorldRenderer.DrawCalls}";
        var size = R.MeasureTextEx(font, text, 16, 1);
        // The text starts at (12, 9), so 12 extra width and 6 extra height leave margins of 6
        // pixels at the sides and 3 above and below.
        R.DrawRectangle(6, 6, (int)size.X + 12, (int)size.Y + 6, new RL.Color(0, 0, 0, 140));
        R.DrawTextEx(font, text, new Vector2(12, 9), 16, 1, new RL.Color(235, 235, 235, 255));
    }
}
