namespace Engine;

/// <summary>The one game loop both hosts share. See docs/ARCHITECTURE.md for the frame order.</summary>
public static class EngineLoop
{
    public static IRenderer Renderer { get; internal set; } = new NullRenderer();

    /// <summary>Runs one whole frame with the real time that passed since the previous one.</summary>
    public static void RunFrame(double realDelta)
    {
        Input.Poll();                                   // 1. input
        bool modal = (FrameHooks.ModalOverlayUp?.Invoke() ?? false) || PlatformOverlays.Modal;
        Time.BeginFrame(modal ? 0 : realDelta);         // 2. time
        MainThread.Drain();                             // 3. platform replies
        Screen.CheckResolution();                       // 4. size change
        if (!modal)
        {
            Lifecycle.RunStartPhase();                  // 5. Start
            Lifecycle.RunEarlyUpdate();                 // 6. the game's clocks
            Physics.Simulate(Time.DeltaTime);           // 7. physics with callbacks
            Lifecycle.RunUpdate();                      // 8. Update (scene controller first)
            RoutineRunner.Tick();                       // 9. routines
            FrameHooks.UiEvents?.Invoke();              // 10. UI pointer events
            EngineUpdates.Tick();                       // 11. engine components
            Lifecycle.RunLateUpdate();                  // 12. LateUpdate
        }
        PlatformOverlays.Tick(realDelta);               // 13. platform screens (ad video, rate prompt, toasts)
        Audio.Update();                                 // 14. audio
        Lifecycle.RunDestroyPass();                     // 15. end of frame: destroys, scene switch
        Scenes.EndOfFrame();
        StoreNotice.Draw();                             // 16. drawing (the store's warning on top)
        try { Renderer.Render(); }
        catch (Exception e) { Log.Exception(e, "Rendering"); }
        Prefs.EndOfFrame();                             // 17. preferences
    }
}
