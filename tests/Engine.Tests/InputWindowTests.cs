/*
 * Opens a real Raylib window and checks that a poll reports the mouse with Y counted up from the
 * bottom edge.
 */
using System.Numerics;
using Engine;
using Raylib_cs;
using Xunit;

namespace Engine.Tests;

public class InputWindowTests
{
    [WindowFact]
    public void RaylibBackendFlipsTheMouseToYUp()
    {
        TestHost.Boot();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "input test");
        try
        {
            Assert.True(Raylib.IsWindowReady());
            // The expected value below is built from Screen.Height, so the engine's size must
            // match the window's before the poll.
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            RaylibInputBackend.ConfigureWindow();
            var backend = new RaylibInputBackend();
            var frame = new InputFrame();
            for (int i = 0; i < 3; i++) { Raylib.BeginDrawing(); Raylib.EndDrawing(); }   // let the window settle
            Raylib.SetMousePosition(40, 30);              // raylib's pixels, y down
            backend.Poll(frame);
            // In a window 240 high, 30 down from the top becomes 210.
            Assert.Equal(new Vector2(40, Screen.Height - 30), frame.MousePosition);
            Assert.False(frame.MouseDown[0]);
        }
        finally { Raylib.CloseWindow(); }
    }
}
