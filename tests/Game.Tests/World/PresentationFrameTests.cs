/*
 * Guards the frame loop against garbage: a busy scene is built, run until it settles, and then
 * measured for managed allocations. The local function Frame plays one frame, triggering effects,
 * sounds, texts and label changes on fixed frame numbers before it steps the engine.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using ZOQ;

namespace Game.Tests.World;

public class PresentationFrameTests
{
    private const float Dt = 1f / 60f;

    public PresentationFrameTests()
    {
        Runtime.Reset();
        AudioMixer.OutputActive = false;
        GameConfig.Use(ContentLoader.LoadShipped());
    }

    [Fact]
    public void Steady_frames_with_effects_sounds_texts_labels_and_walking_animals_allocate_nothing()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -20);
        var audio = ServicePrefabs.CreateAudio();
        audio.ApplySettings(new SettingsSave());
        ServicePrefabs.CreateEffects();
        ServicePrefabs.CreateFloatingTexts(8);
        var labels = new List<WorldLabel>();
        string[] ids = ["animals/cotton_bunny", "animals/bramble_fox", "animals/hoot_owl", "animals/gem_bat", "animals/tidal_kraken"];
        for (int i = 0; i < 20; i++)
        {
            var animal = EngineObject.Instantiate(ModelLibrary.Get(ids[i % ids.Length])!, new Vector3(i, 0, 0), Quaternion.Identity);
            animal.GetComponent<WalkCycleAnimator>()!.SetBool("IsMoving", true);
            labels.Add(WorldLabel.Create(animal.Transform, new Vector3(0, 2, 0), 2.4f, Color.White));
        }
        new GameObject("Coin").AddComponent<ZOQ.Spinner>().bobAmplitude = 0.2f;

        // Both strings exist before measuring, so that the test's own text does not count as an
        // allocation.
        string[] incomes = ["$5/s", "$6/s"];
        void Frame(int f)
        {
            if (f % 15 == 0)
            {
                FxManager.Poof(new Vector3(f % 7, 0, 0));
                FxManager.Coins(Vector3.Zero);
                AudioManager.Play(Sfx.Cash);
                AudioManager.Play(Sfx.Tick);
                FloatingText.Spawn(Vector3.One, "+$5", Color.Green);
            }
            // The index flips every 30 frames (frame 420 gives 0, 450 gives 1), so Set receives a
            // changed text and cannot skip its work.
            if (f % 30 == 0)
                foreach (var label in labels) label.Set(incomes[(f / 30) % 2]);
            Runtime.Step(Dt);
        }

        // The warm-up lets pools and lists reach their working size and one-time set-up finish
        // before the counter is read.
        for (int f = 0; f < 400; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // These 300 frames include 20 spawn rounds, from frame 405 to 690.
        for (int f = 400; f < 700; f++) Frame(f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
