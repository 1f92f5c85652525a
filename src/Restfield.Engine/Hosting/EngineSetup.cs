namespace Restfield.Engine;

/// <summary>Wires the engine's systems into the clock once per process. Each system module adds itself here.</summary>
public static class EngineSetup
{
    static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        Runtime.AddSystem(EnginePhase.AfterUpdate, 900, RenderRegistry.TickParticles);
        // After the late update, when the camera has moved for this frame.
        Runtime.AddSystem(EnginePhase.FrameEnd, 200, WorldText.UpdateOcclusion);
        Runtime.Resetting += () => { Input.ResetAll(); Camera.ResetAll(); Light.ResetAll(); RenderRegistry.ResetAll(); };
        // Modules: keep one line each, in phase order.
        Navigation.NavigationSystem.Install();
        Physics.PhysicsWorld.Install();
        Tweening.Tweens.Install();
        UI.UiSystem.Install();
        Animation.AnimatorSystem.Install();
        Audio.AudioSystem.Install();
    }
}
