/*
 * Creates the scene's sound objects and ties each source to what it follows. BuildAudio reads the
 * camera, cars and shredder from the context, so the steps that fill those in have to run first. A
 * missing camera or shredder just leaves its sources out, while both engine sources are made
 * either way.
 */
using Shredline.Engine.Audio;
using Shredline.Game.Audio;
using Shredline.Game.Track;

namespace Shredline.Game.Content;

// Sound: the manager, the camera's three sources (music, buttons, other sounds), the cars' engine
// sources and the shredder's engine and crash sources.
public static partial class GameScene
{
    static partial void BuildAudio(GameSceneContext ctx)
    {
        new GameObject("SoundManager", ctx.Managers.Transform).AddComponent<SoundManager>();

        var camera = ctx.CameraFollow?.Transform;
        if (camera is not null)
        {
            Source(SoundManager.MusicSourceName, camera);
            Source(SoundManager.ButtonSourceName, camera);
            Source(SoundManager.OtherSourceName, camera);
        }

        var cars = new GameObject("CarsAudioSourceManager");
        EngineSource("PlayerCarEngineSound", cars.Transform, ctx.PlayerCar);
        EngineSource("EnemyCarEngineSound", cars.Transform, ctx.EnemyCar);
        cars.AddComponent<CarsAudioSourceManager>();

        if (ctx.Shredder is { } shredder)
        {
            Source(SoundManager.ShredderSourceName, shredder.Transform).Volume = 0.8f;
            Source(SoundManager.CrashSourceName, shredder.Transform);
        }
    }

    private static AudioSource Source(string name, Transform parent) => new GameObject(name, parent).AddComponent<AudioSource>();

    private static void EngineSource(string name, Transform parent, CarController? car)
    {
        var source = Source(name, parent);
        // The pattern fails on a null car as well, so a missing car gets the player's 0.85, and
        // only a computer-driven one the quieter 0.6.
        source.Volume = car is { isControlledByCPU: true } ? 0.6f : 0.85f;
        source.GameObject.AddComponent<EngineSoundPitch>().car = car;
    }
}
