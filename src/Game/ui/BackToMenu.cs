using System.Collections;
using Engine.Animation;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>A fade back to the start-up scene, which then replaces every loaded scene.</summary>
public class BackToMenu : Behaviour
{
    /// <summary>Plays the clip "fade".</summary>
    public ClipPlayer? transition;

    /// <summary>Starts the fade; half a second later the start-up scene is loaded in place of the others.</summary>
    public void back()
    {
        if (Component.IsAlive(transition)) transition!.Play("fade");
        StartRoutine(LoadFirstScene());
    }

    static IEnumerator LoadFirstScene()
    {
        yield return new WaitForSeconds(0.5f);
        var scenes = SceneWorld.Current.Scenes;
        foreach (var s in scenes.Loaded.ToArray())
            if (s != scenes.Main) scenes.Unload(s.Name);
        scenes.Load(StartupScene.SceneName);
    }
}
