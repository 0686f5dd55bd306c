using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Game.Tests.Flows;

/// <summary>
/// The first house played from its start through the keyboard: the player takes the banana and the
/// whoopee cushion while the Pro works at its bench, sets the banana in the kitchen doorway while the
/// Pro sits on the sofa, and the cushion on the sofa while the Pro is away in the bedroom; the Pro
/// walks into each, its cutscene plays and is counted, and the level is won. A second run walks into
/// the Pro's sight and is caught.
/// </summary>
public class HouseFlowTests
{
    private const string House = "scenes/house1";

    private sealed class Run
    {
        public Run(TestWorld w)
        {
            W = w;

            // The services and the audio manager start-up would have brought to a level.
            ServiceLocator.Initialize();
            ServiceLocator.Current!.Register(new MoneyBank());
            ServiceLocator.Current.Register(new SaveLoadSystem());
            Scene = w.LoadScene(House);
            Scene.AddRoot(SceneObject.Instantiate(w.Content.LoadPrefab(GameSession.AudioManagerPrefab)));
            Player = Scene.FindPath("/Player")!.GetComponent<PlayerBehaviour>();
            Pro = Scene.FindPath("/Pro")!.GetComponent<ProBehaviour>();
            Drive = new LevelDriver(w, Player.SceneObject);
            Messenger.AddListener(GameEvents.win, () => Heard.Add("win"));
            Messenger.AddListener(GameEvents.gameOver, () => Heard.Add("gameOver"));
            Player.onGameOverEvent.Add(() => Heard.Add("caught"));
            foreach (var prank in new[] { "/Pranks/BananaPrank", "/Pranks/WhoopeePrank" })
            {
                var name = prank;
                Scene.FindPath(prank)!.GetComponent<Prank>().OnCutsceneFinishEvent += () => Heard.Add(name);
            }
        }

        public TestWorld W { get; }

        public Scene Scene { get; }

        public PlayerBehaviour Player { get; }

        public ProBehaviour Pro { get; }

        public LevelDriver Drive { get; }

        public List<string> Heard { get; } = new();

        public string Counter => Scene.FindPath("/UI/PrankCounter")!.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text).FirstOrDefault(t => t.Contains('/')) ?? "(no counter)";

        public bool ProServes(string path) =>
            Pro.CurrentState is InteractionState s && s.interactionObject?.SceneObject.Path == path;

        public string Where => $"player at {Drive.Position} moving {Player.PlayerMovement.Enabled} in {Player.CurrentState.GetType().Name}, Pro at {Pro.Transform.Position} in {Pro.CurrentState.GetType().Name} (path {Pro.NavigationAgent.PathStatus}, {Pro.NavigationAgent.HasPath}, stopped {Pro.NavigationAgent.IsStopped}, to {Pro.NavigationAgent.Destination}), heard {string.Join(", ", Heard)}; time scale {Tiptoe.Engine.Loop.Time.TimeScale}; errors {string.Join(" | ", W.Errors)}";

        public void Walk(params Vector2[] points) => Assert.True(Drive.WalkTo(8f, points), "the player got stuck: " + Where);

        public void Take()
        {
            Drive.Wait(0.4f);
            var before = Items;
            Drive.Press(Key.E);
            Drive.Wait(0.2f);
            Assert.True(Items == before + 1, "nothing taken: " + Where);
        }

        public int Items => Player.GetComponent<Inventory>().GetAllItems().Count;

        /// <summary>Comes to rest on a prank place, chooses the item by its number key, and stays for the fill.</summary>
        public void SetPrank(string prank, Key choice, float fillSeconds)
        {
            Drive.Wait(0.5f);
            Drive.Press(choice);
            Drive.Wait(fillSeconds + 0.5f);
            Assert.True(Scene.FindPath(prank)!.ActiveSelf, $"{prank} not set: " + Where);
        }

    }

    [Fact]
    public void TakingBothItems_SettingBothPranks_AndHiding_TheProWalksIntoEach_AndTheLevelIsWon()
    {
        using var w = new TestWorld();
        var run = new Run(w);
        w.Frames(5);

        // The Pro works at its bench facing the wall: the banana in the hall, the cushion in the bedroom.
        run.Walk(new Vector2(1.9f, -3.4f));
        run.Take();
        run.Walk(new Vector2(2.4f, -2.5f), new Vector2(3.7f, -2.5f), new Vector2(4.3f, -3.6f));
        run.Take();

        // Out of the bedroom before the Pro leaves its bench; the banana in the kitchen doorway, behind
        // the walls of the Pro's way to the sofa; then into the living room's wardrobe before the Pro sits.
        run.Walk(new Vector2(3.7f, -2.5f), new Vector2(2.2f, -2.5f), new Vector2(0f, -1.4f), new Vector2(0f, 0.3f), new Vector2(-1f, 0.3f), new Vector2(-2.05f, 1.6f));
        run.SetPrank("/Pranks/BananaPrank", Key.Digit1, 2f);
        run.Walk(new Vector2(-3.8f, 1.6f), new Vector2(-5.6f, 3.2f), new Vector2(-5.6f, 3.95f));
        run.Drive.Wait(0.3f);
        Assert.True(run.Player.IsHidden, "not hidden in the wardrobe: " + run.Where);

        // The Pro sits on the sofa, then slips on its way to the fridge; the counter shows it.
        Assert.True(run.Drive.Until(() => run.Heard.Count > 0, 40f), "no cutscene: " + run.Where);
        Assert.Equal("/Pranks/BananaPrank", run.Heard[0]);
        run.Drive.Wait(0.1f);
        Assert.Equal("1/2", run.Counter);

        // While the Pro sleeps in the bedroom: the cushion on the sofa, and back into the wardrobe.
        Assert.True(run.Drive.Until(() => run.ProServes("/Bedroom/Bed"), 60f), "the Pro never went to bed: " + run.Where);
        run.Walk(new Vector2(-5.6f, 3.2f), new Vector2(-6.85f, 0.1f));
        run.SetPrank("/Pranks/WhoopeePrank", Key.Digit1, 2f);
        run.Walk(new Vector2(-5.6f, 3.2f), new Vector2(-5.6f, 3.95f));
        run.Drive.Wait(0.3f);
        Assert.True(run.Player.IsHidden, "not hidden in the wardrobe: " + run.Where);
        Assert.DoesNotContain("gameOver", run.Heard);

        Assert.True(run.Drive.Until(() => run.Heard.Contains("win"), 90f), "no win: " + run.Where);
        Assert.Equal(new[] { "/Pranks/BananaPrank", "/Pranks/WhoopeePrank", "win" }, run.Heard);
        Assert.Equal("2/2", run.Counter);
        Assert.False(run.Pro.Enabled);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void WalkingIntoTheProsSight_BroadcastsGameOver_TheProRunsToThePlayer_AndItsCatchEndsTheLevel()
    {
        using var w = new TestWorld();
        var run = new Run(w);
        w.Frames(5);
        var chased = false;

        // Into the bedroom while the Pro works there, and up behind it.
        run.Walk(new Vector2(2.2f, -2.5f), new Vector2(3.7f, -2.5f));
        Assert.True(run.Drive.Follow(() => new Vector2(run.Pro.Transform.Position.X, run.Pro.Transform.Position.Z), () => run.Heard.Contains("gameOver"), 20f), "never seen: " + run.Where);
        Assert.Equal(new[] { "gameOver" }, run.Heard);
        Assert.True(run.Drive.Until(
            () =>
            {
                chased |= run.Pro.CurrentTransformTarget == run.Player.Transform;
                return run.Heard.Contains("caught");
            },
            10f),
            "never caught: " + run.Where);

        Assert.True(chased);
        Assert.Equal(new[] { "gameOver", "caught" }, run.Heard);
        Assert.IsType<ProIdleState>(run.Pro.CurrentState);
        Assert.True(run.Pro.AnimationController.GetBool("Strangling"));
        Assert.False(run.Pro.FieldOfView.Enabled);
        Assert.False(run.Player.PlayerMovement.Enabled);
        Assert.Empty(w.Errors);
    }
}
