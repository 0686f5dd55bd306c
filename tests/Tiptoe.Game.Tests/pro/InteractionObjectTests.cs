/*
 * Tests what an InteractionObject does when the Pro enters and leaves it, and where it sends the
 * Pro. Entering and leaving set the animator's "Interact" bool, then play the exit sound if there
 * is one, then run the scene's callback entries. The Witness stands at the end of that chain: it
 * records the state at the moment it is called, so the order of the earlier steps can be read from
 * its text. Fridge builds the full object, and the remaining tests leave the optional parts out.
 */
using Tiptoe.Engine.Animation;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Scenes;

namespace Tiptoe.Game.Tests.Pro;

public class InteractionObjectTests
{
    /// <summary>Stands in for the scene's callback targets: writes down what it saw when it was called.</summary>
    public sealed class Witness : Behaviour
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Evaluated inside each callback, not when it is set, so the text holds the state at that
        /// very moment.
        /// </summary>
        public Func<string> Look { get; set; } = () => string.Empty;

        public void Entered() => Seen.Add("entered " + Look());

        public void Exited() => Seen.Add("exited " + Look());
    }

    private static AudioManager Audio(TestWorld w)
    {
        var audio = new SceneObject("Audio");
        var manager = audio.AddComponent<AudioManager>();
        // Clips and settings are filled in before the object joins the scene, so the manager has
        // them from its first frame.
        manager.clips = new Clips();
        manager._settings = new AudioManagerSettings();
        w.Scene.AddRoot(audio);
        return manager;
    }

    /// <summary>A fridge whose door animator has the bool "Interact", two scene entries per event, and an exit sound.</summary>
    private static (InteractionObject Fridge, Animator Door, Witness Witness) Fridge(TestWorld w, AudioClip? exitSound)
    {
        // Registered before the build, because the fragment below names the controller by this
        // path.
        w.AddAsset("test/fridge-door", new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "Interact", type = AnimatorParameterType.Bool } },
            states = { new AnimatorState { name = "Closed" } },
        });
        // Stays empty without a sound, so the property vanishes from the JSON. When it is there,
        // the piece brings its own trailing comma.
        var sound = string.Empty;
        if (exitSound != null)
        {
            w.AddAsset("test/exit-sound", exitSound);
            sound = """ "_exitSound": "test/exit-sound", """;
        }

        // "./Door" is looked up from the object itself, while "/Fridge:Witness" starts at the
        // scene's root and names the component after the colon. The enter event lists the same
        // method twice, so one entry must give two calls.
        var fridge = w.Build($$"""
            { "name": "Fridge", "components": [
                { "type": "InteractionObject", "_animationController": "./Door", {{sound}}
                  "_onEnterEvent": [ { "target": "/Fridge:Witness", "method": "Entered" }, { "target": "/Fridge:Witness", "method": "Entered" } ],
                  "_onExitEvent": [ { "target": "/Fridge:Witness", "method": "Exited" } ] },
                { "type": "Witness" } ],
              "children": [ { "name": "Door", "components": [ { "type": "Animator", "controller": "test/fridge-door" } ] } ] }
            """);
        w.Frames(1);
        return (fridge.GetComponent<InteractionObject>(), fridge.Find("Door")!.GetComponent<Animator>(), fridge.GetComponent<Witness>());
    }

    [Fact]
    public void EnterAndExit_SetTheBoolFirst_ThenPlayTheExitSoundOnChannelFirst_ThenRunTheSceneEntries()
    {
        using var w = new TestWorld(buildScenes: 4);
        var audio = Audio(w);
        // 22050 samples at 44100 a second last half a second, long enough to be still playing when
        // the exit callback looks.
        var clink = new AudioClip("clink", new float[22050], 44100, 1);
        var (fridge, door, witness) = Fridge(w, clink);
        // Gives null both for a missing channel object and for one without a source, which lets
        // the test ask for channels that were not made.
        AudioSource? Channel(string name) => audio.SceneObject.Find("Sound" + name)?.GetComponentOrNull<AudioSource>();
        witness.Look = () => $"interact {door.GetBool("Interact")}, first {Channel("First")?.IsPlaying ?? false}";

        fridge.OnProEnter();
        // Both callbacks already see True, so the bool was set before the entries ran, and
        // entering played nothing.
        Assert.Equal(new[] { "entered interact True, first False", "entered interact True, first False" }, witness.Seen);

        fridge.OnProExit();
        // The bool is back to False and the sound is running before the exit entry is called.
        Assert.Equal("exited interact False, first True", witness.Seen[^1]);
        Assert.Equal(3, witness.Seen.Count);
        // No other channel object was made for the sound.
        Assert.Null(Channel("Second"));
        Assert.Null(Channel("Third"));
        var first = Channel("First")!;
        Assert.Equal((1f, 1f, false), (first.pitch, first.volume, first.loop));
    }

    [Fact]
    public void AnObjectWithNothingOptional_StillWorks_AndTouchesNoAudio()
    {
        using var w = new TestWorld(buildScenes: 4);
        // There is no animator, sound or callback here, so both calls must pass over each of them.
        var bare = new SceneObject("Sofa");
        var sofa = bare.AddComponent<InteractionObject>();
        w.Scene.AddRoot(bare);
        w.Frames(1);

        sofa.OnProEnter();
        sofa.OnProExit();

        Assert.Empty(w.Errors);
        // The exit must not bring an AudioManager into being when it has nothing to play.
        Assert.Null(SceneManager.FindObjectOfType<AudioManager>());
    }

    [Fact]
    public void WithoutATarget_TheProWalksToTheObjectItself()
    {
        using var w = new TestWorld(buildScenes: 4);
        var bed = w.Build("""{ "name": "Bed", "components": [ { "type": "InteractionObject" } ] }""");
        var interaction = bed.GetComponent<InteractionObject>();
        // Read without running a frame, so the fallback to the object's own transform holds
        // straight after the build.
        Assert.Same(bed.Transform, interaction.TargetTransform);
        // The pose has no such fallback: callers must expect null here.
        Assert.Null(interaction.PositionTransform);

        var sofa = w.Build("""{ "name": "Sofa", "components": [ { "type": "InteractionObject", "_targetTransform": "./Target" } ], "children": [ { "name": "Target" } ] }""");
        Assert.Same(sofa.Find("Target")!.Transform, sofa.GetComponent<InteractionObject>().TargetTransform);
    }
}
