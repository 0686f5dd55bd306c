/*
 * Checks that caption lines follow the sounds that really play. Start sets the language and the
 * captions switch, builds the audio-manager prefab and returns the manager with its CaptionsView;
 * a test then plays clips, runs frames and compares ShownLines, which lists the newest line first.
 * Localization.Instance and the captions setting are global, so they are set before anything
 * plays. Two tests go without Start: one compares the caption set with the language files, the
 * other plays a whole level from its plan.
 */
using System.Text.Json;
using Tiptoe.Engine.Audio;
using Tiptoe.Engine.Loop;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.Sequences;
using Tiptoe.Engine.Services;
using Tiptoe.Game.Tests.Flows;

namespace Tiptoe.Game.Tests.Audio;

/// <summary>
/// Captions of the real clips, played through the audio manager, a cutscene's track and whole levels:
/// what shows, for how long, in which language, and what the switch does.
/// </summary>
public class CaptionsTests
{
    /// <summary>
    /// One frame's length is the tolerance for measured times, since the lines are looked at once
    /// per frame.
    /// </summary>
    private const float Dt = TestWorld.FrameSeconds;

    /// <summary>The kept audio manager of the real content, with its captions, in <paramref name="language"/>; captions on unless told.</summary>
    private static (AudioManager Audio, CaptionsView View) Start(TestWorld w, string language = "en", bool captions = true)
    {
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(w.Content.Root, "i18n")), systemLocale: language);
        PlayerSettings.SetCaptions(captions);
        w.Build($$"""{ "prefab": "{{GameSession.AudioManagerPrefab}}" }""");
        w.Frames(1);
        return (AudioManager.Instance!, SceneManager.FindObjectOfType<CaptionsView>()!);
    }

    /// <summary>Frames from now until <paramref name="text"/> is no longer shown, in seconds; the caption must show on the first frame.</summary>
    private static float SecondsShown(TestWorld w, CaptionsView view, string text)
    {
        // The clock is read before the first frame, so the result counts from the play call just
        // made and includes that frame. It runs on unscaled time and ends on the frame where the
        // text is gone.
        var from = Time.UnscaledElapsed;
        w.Frames(1);
        Assert.Contains(text, view.ShownLines());
        while (view.ShownLines().Contains(text))
        {
            // A line that stayed would keep this loop going for ever; 30 s on the same clock ends
            // it with a failure.
            Assert.True(Time.UnscaledElapsed - from < 30, $"{text} never went");
            w.Frames(1);
        }

        return (float)(Time.UnscaledElapsed - from);
    }

    [Theory]
    [InlineData("en", "[scream]", 1f)]
    [InlineData("ru", "[крик]", 1f)]
    [InlineData("en", "[scream]", 2f)]
    public void ACaptionedSound_ShowsItsCaption_ForAsLongAsItsClipPlays(string language, string text, float pitch)
    {
        using var w = new TestWorld();
        var (audio, view) = Start(w, language);
        var clip = audio.clips.fearScream!;

        // Pitch shortens playback: at 2 a clip lasts half its length, and the caption must go that
        // much sooner.
        audio.PlaySound(clip, pitch);
        var shown = SecondsShown(w, view, text);

        // The line goes on the first frame at or past the clip's end (mixing whole samples may take one frame less).
        var length = clip.Length / pitch;
        Assert.InRange(shown, length - Dt - 1e-4f, length + Dt + 1e-4f);
        Assert.Empty(view.ShownLines());
    }

    [Theory]
    [InlineData("en", "[hammer knocks]")]
    [InlineData("ru", "[стук молотка]")]
    public void ThePro_LeavingItsWorkbench_IsCaptionedAsItsHammer_NotAsAFall(string language, string text)
    {
        using var w = new TestWorld();
        var (_, view) = Start(w, language);
        var bench = w.Build("""{ "prefab": "prefabs/house/workbench" }""").GetComponent<InteractionObject>();

        // The exit is called by hand, with no Pro built. Comparing the whole list also shows that
        // no second caption comes with the hammer's.
        bench.OnProExit();
        w.Frames(1);

        Assert.Equal(new[] { text }, view.ShownLines());
    }

    [Theory]
    [InlineData("click1")]
    [InlineData("increaseDigital")]
    [InlineData("menuMusic")]
    public void AnUncaptionedSound_ShowsNothing(string name)
    {
        using var w = new TestWorld();
        var (audio, view) = Start(w);
        var clip = audio.clips.AllClips[name]!;

        // The same clip goes through a sound channel and the music, so neither way may bring up a
        // caption.
        audio.PlaySound(clip, 1f, SoundChanel.Second);
        audio.PlayMusic(clip);
        w.Frames(10);

        // A clip that was not playing would show no caption either, so the empty list proves
        // something only with a live voice.
        Assert.True(AudioSystem.Current!.Mixer.VoicesOf(clip) > 0);
        Assert.Empty(view.ShownLines());
    }

    [Fact]
    public void OverlappingSounds_Stack_NewestLowest_AndTheOldestGivesWayBeyondThreeLines()
    {
        using var w = new TestWorld();
        var (audio, view) = Start(w);
        var c = audio.clips;

        audio.PlaySound(c.fearScream, chanel: SoundChanel.First);
        // This frame makes the scream's line older than the two that follow. Those two start
        // within one frame, and still the later call, the alarm, comes first in the list.
        w.Frames(1);
        audio.PlaySound(c.evilLaugh, chanel: SoundChanel.Second);
        audio.PlaySound(c.clockAlarm, chanel: SoundChanel.Third);
        w.Frames(1);
        Assert.Equal(new[] { "[alarm ringing]", "[evil laugh]", "[scream]" }, view.ShownLines());

        // The fanfare makes a fourth line where three fit, so it goes in at the front and the
        // oldest, the scream, drops off the end.
        audio.PlaySound(c.fanfare, chanel: SoundChanel.First);
        w.Frames(1);
        Assert.Equal(new[] { "[fanfare]", "[alarm ringing]", "[evil laugh]" }, view.ShownLines());
    }

    [Fact]
    public void ASoundPlayedAgainWhileItsLineShows_MakesTheLineLastLonger_WithoutASecondLine()
    {
        using var w = new TestWorld();
        var (audio, view) = Start(w);
        var clip = audio.clips.evilLaugh!;

        audio.PlaySound(clip);
        // The second play comes halfway through the first. Measured from there, the line must last
        // a full clip length: with a 2 s clip it would show from 0 to 3 s, and SecondsShown would
        // give about 2.
        w.Advance(clip.Length / 2);
        audio.PlaySound(clip, chanel: SoundChanel.Second);
        var shown = SecondsShown(w, view, "[evil laugh]");

        // A line that ended with the first voice would give about half a length here.
        Assert.InRange(shown, clip.Length - Dt - 1e-4f, clip.Length + Dt + 1e-4f);
    }

    [Fact]
    public void TheSwitch_HidesEverything_AndSwitchedOnMidSound_ShowsWhatStillPlays()
    {
        using var w = new TestWorld();
        var (audio, view) = Start(w, captions: false);
        var clip = audio.clips.fanfare!;

        // The sound begins while captions are off and is still going five frames later, so
        // switching them on must show it without a new play call.
        audio.PlaySound(clip);
        w.Frames(5);
        Assert.Empty(view.ShownLines());

        PlayerSettings.SetCaptions(true);
        w.Frames(1);
        Assert.Equal(new[] { "[fanfare]" }, view.ShownLines());

        // The switch has to hide the fanfare's line, already on screen, and keep back the scream
        // that starts after it.
        PlayerSettings.SetCaptions(false);
        audio.PlaySound(audio.clips.fearScream);
        w.Frames(1);
        Assert.Empty(view.ShownLines());
    }

    [Fact]
    public void ALanguageSwitch_RewritesTheLinesShown()
    {
        using var w = new TestWorld();
        var (audio, view) = Start(w);
        audio.PlaySound(audio.clips.nono);
        w.Frames(1);
        Assert.Equal(new[] { "[“No, no!”]" }, view.ShownLines());

        // No sound is played again: the line already showing has to change its text within a
        // frame. This call takes the language's name, while Start takes a code such as ru.
        Localization.Instance.SetCurrentLanguage("Russian");
        w.Frames(1);
        Assert.Equal(new[] { "[«Нет-нет!»]" }, view.ShownLines());
    }

    [Fact]
    public void ACutscenesTrack_IsCaptioned_AndItsLineGoesWhenTheCutsceneIsCutShort()
    {
        using var w = new TestWorld();
        var (_, view) = Start(w);
        var grumble = w.Content.Load<AudioClip>("audio/grumble.sound");
        var sequence = new SequenceAsset { duration = 10 };
        // The span starts 0.1 s into the 10 s sequence, so the 0.2 s advanced below lands inside
        // the clip.
        sequence.tracks.Add(new AudioTrack { name = "Sound", clips = { new AudioSpan { start = 0.1f, clip = grumble } } });
        // With playOnAwake off on both components, nothing sounds before director.Play.
        var stage = w.Build("""{ "name": "Stage", "components": [ { "type": "AudioSource", "playOnAwake": false }, { "type": "SequenceDirector", "playOnAwake": false } ] }""");
        var director = stage.GetComponent<SequenceDirector>();
        director.sequence = sequence;
        // The binding carries the track's name, Sound, which ties the track to the stage and its
        // AudioSource.
        director.bindings.Add(new SequenceBinding { name = "Sound", target = stage });

        director.Play();
        w.Advance(0.2f);
        Assert.Equal(new[] { "[grumbling]" }, view.ShownLines());

        // Stop comes about 0.2 s into a 10 s sequence, so the line must go with the cut voice and
        // not wait for the clip's natural end.
        director.Stop();
        w.Frames(1);
        Assert.Empty(view.ShownLines());
    }

    [Fact]
    public void EveryCaption_HasItsTextInBothLanguages()
    {
        using var w = new TestWorld();
        var set = w.Content.Load<CaptionSet>("audio/captions");
        Assert.NotEmpty(set.captions);
        foreach (var code in new[] { "en", "ru" })
        {
            // The file itself is read rather than asking Localization, so a text missing in one
            // language cannot be covered by the other; blank text counts as missing.
            using var file = JsonDocument.Parse(File.ReadAllText(Path.Combine(w.Content.Root, "i18n", code + ".json")));
            var phrases = file.RootElement.GetProperty("phrases");
            foreach (var c in set.captions)
            {
                Assert.True(phrases.TryGetProperty(c.phrase, out var text) && text.GetString()!.Trim().Length > 0, $"{code}.json has no text for {c.phrase} ({c.clip!.Name})");
            }
        }
    }

    [Fact]
    public void AWonLevel_CaptionsItsPranks_TheFridgeDoor_TheLaughAndTheFanfare()
    {
        using var w = new TestWorld();
        // The level brings its own CaptionsView, so Start is not used; the switch and the language
        // are set before the level starts.
        PlayerSettings.SetCaptions(true);
        Localization.Instance = new Localization(Localization.ReadFolder(Path.Combine(w.Content.Root, "i18n")), systemLocale: "ru");
        var plan = PlayPlan.Load(Path.Combine(w.Content.Root, "plans", "house1.plan.json"), "plans/house1");
        LevelPlanTests.StartLevel(w, LevelPlanTests.BuildIndexOf(w.Content, plan.Scene));
        var view = SceneManager.FindObjectOfType<CaptionsView>()!;
        var seen = new HashSet<string>();

        // The stop callback serves as a probe: it gathers the lines shown while the plan runs, and
        // returns false so as not to end it.
        var (result, _) = PlanRun.Play(plan, dt => w.Frames(1, dt), stop: () =>
        {
            seen.UnionWith(view.ShownLines());
            return false;
        });
        // The plan's run is over by now, so one more second is played to catch lines that come
        // with the outcome or just after it.
        w.Advance(1f);
        seen.UnionWith(view.ShownLines());

        Assert.Equal(PlayPlan.Win, result.Outcome);
        // Superset lets further captions through; the scream alone is ruled out by name below.
        Assert.Superset(new HashSet<string> { "[злорадный смех]", "[поскользнулся]", "[глухой удар]", "[ворчание]", "[дверь захлопывается]", "[пук]", "[взвизг]", "[фанфары]" }, seen);
        Assert.DoesNotContain("[крик]", seen);
    }
}
