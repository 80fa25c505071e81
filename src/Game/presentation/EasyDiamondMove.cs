using System.Collections;
using Engine.Logging;
using Engine.Routines;
using Engine.Scene;

namespace Game;

/// <summary>
/// The canvas's currency flights: on "EventSpawnUICoins" it sends a burst of icons from where the
/// reward was shown to its counter, one every 0.02 s, and a second after the last announces the
/// currency change and plays the coin sound. Bursts run on real time, so they go on while the game
/// is paused, and several may fly at once, each finishing on its own.
/// </summary>
public class EasyDiamondMove : Behaviour
{
    /// <summary>Seconds of real time between two icons of a burst.</summary>
    public const float SpawnInterval = 0.02f;

    /// <summary>Seconds of real time from the last icon to the burst's end.</summary>
    public const float LandingTime = 1f;

    /// <summary>The template of one flying icon, carrying its <see cref="DiamondSpawner"/>; its copies are switched on.</summary>
    public SceneObject? DiamondPrefab;

    bool listening, warnedNoPrefab;

    protected override void OnFirstFrame()
    {
        EventDispatcher.AddEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, OnSpawnUICoins);
        listening = true;
    }

    protected override void OnDestroyed()
    {
        if (listening) EventDispatcher.RemoveEventListener<EasyDiamondParameter>(Texts.EventSpawnUICoins, OnSpawnUICoins);
        listening = false;
    }

    void OnSpawnUICoins(EasyDiamondParameter request)
    {
        if (request == null) return;
        StartRoutine(Burst(request));
    }

    IEnumerator Burst(EasyDiamondParameter request)
    {
        for (int i = 0; i < request.Count; i++)
        {
            SpawnIcon(request);
            yield return new WaitForUnscaledSeconds(SpawnInterval);
        }
        yield return new WaitForUnscaledSeconds(LandingTime);
        GameEventManager.TriggerEvent(GameEvents.UpdateCurrency, request.Type);
        AudioController.Instance?.SoundPlay(Texts.SoundPathCoin, 1, 1);
    }

    void SpawnIcon(EasyDiamondParameter request)
    {
        if (DiamondPrefab == null || !SceneObject.IsAlive(DiamondPrefab))
        {
            if (!warnedNoPrefab) Log.Warning("EasyDiamondMove", $"{Object.Name} has no icon template; the currency flies without icons");
            warnedNoPrefab = true;
            return;
        }
        var icon = DiamondPrefab.Clone(request.SpawnPosition, System.Numerics.Quaternion.Identity, Transform);
        // The template is kept switched off so that it never flies itself.
        icon.SetActive(true);
        icon.GetComponent<DiamondSpawner>()?.Init(request.TargetPosition, request.Type, request.IsLevelFly);
    }
}
