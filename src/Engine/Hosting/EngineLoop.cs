namespace Engine;

/// <summary>The one game loop both hosts share. See docs/ARCHITECTURE.md for the frame order.</summary>
public static class EngineLoop
{
    public static IRenderer Renderer { get; internal set; } = new NullRenderer();

    /// <summary>Runs one whole frame with the real time that passed since the previous one.</summary>
    public static void RunFrame(double realDelta)
    {
        long m = AllocationProfile.Now();
        Input.Poll();                                   // 1. input
        bool modal = (FrameHooks.ModalOverlayUp?.Invoke() ?? false) || PlatformOverlays.Modal;
        Time.BeginFrame(modal ? 0 : realDelta);         // 2. time
        MainThread.Drain();                             // 3. platform replies
        Screen.CheckResolution();                       // 4. size change
        m = AllocationProfile.Stage("Input and time", m);
        if (!modal)
        {
            Lifecycle.RunStartPhase();                  // 5. Start
            m = AllocationProfile.Stage("Start", m);
            Lifecycle.RunEarlyUpdate();                 // 6. the game's clocks
            m = AllocationProfile.Stage("EarlyUpdate phase", m);
            Physics.Simulate(Time.DeltaTime);           // 7. physics with callbacks
            m = AllocationProfile.Stage("Physics", m);
            Lifecycle.RunUpdate();                      // 8. Update (scene controller first)
            m = AllocationProfile.Stage("Update phase", m);
            RoutineRunner.Tick();                       // 9. routines
            FrameHooks.UiEvents?.Invoke();              // 10. UI pointer events
            m = AllocationProfile.Stage("Routines and UI", m);
            EngineUpdates.Tick();                       // 11. engine components
            m = AllocationProfile.Stage("Engine updates", m);
            Lifecycle.RunLateUpdate();                  // 12. LateUpdate
            m = AllocationProfile.Stage("LateUpdate phase", m);
        }
        PlatformOverlays.Tick(realDelta);               // 13. platform screens (ad video, rate prompt, toasts)
        Audio.Update();                                 // 14. audio
        m = AllocationProfile.Stage("Overlays and audio", m);
        Lifecycle.RunDestroyPass();                     // 15. end of frame: destroys, scene switch
        Scenes.EndOfFrame();
        m = AllocationProfile.Stage("Destroys and scene switch", m);
        StoreNotice.Draw();                             // 16. drawing (the store's warning on top)
        try { Renderer.Render(); }
        catch (Exception e) { Log.Exception(e, "Rendering"); }
        m = AllocationProfile.Stage("Drawing", m);
        Prefs.EndOfFrame();                             // 17. preferences
        AllocationProfile.Stage("Preferences", m);
    }
}
