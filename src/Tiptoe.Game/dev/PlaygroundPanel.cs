using System.Text;
using Tiptoe.Engine.Content;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

/// <summary>
/// A test panel for the playground: buttons play sounds by name on the three channels, G broadcasts
/// "gameOver" and C "continueGame" on the bus, and a label shows each event's listener count.
/// Stands in for the level's own sound and outcome triggers (prank places, the Pro's catch, the revive
/// button), so the audio manager and the bus can be tried before any level has them.
/// </summary>
public class PlaygroundPanel : Behaviour
{
    private static readonly string[] Events = { GameEvents.win, GameEvents.gameOver, GameEvents.continueGame };

    [Editable]
    private Text? _label;

    private readonly StringBuilder _text = new();
    private int _heard;
    private string _lastShown = string.Empty;

    public void PlayOnFirst(string name) => AudioManager.Instance?.PlaySound(name, 1f, SoundChanel.First);

    public void PlayOnSecond(string name) => AudioManager.Instance?.PlaySound(name, 1.25f, SoundChanel.Second);

    public void PlayOnThird(string name) => AudioManager.Instance?.PlaySound(name, 0.8f, SoundChanel.Third);

    protected override void OnStart() => Messenger.AddListener(GameEvents.gameOver, Heard);

    protected override void OnDestroy() => Messenger.RemoveListener(GameEvents.gameOver, Heard);

    protected override void OnUpdate()
    {
        if (Input.GetKeyDown(Key.G))
        {
            Messenger.Broadcast(GameEvents.gameOver, MessengerMode.DONT_REQUIRE_LISTENER);
        }

        if (Input.GetKeyDown(Key.C))
        {
            Messenger.Broadcast(GameEvents.continueGame, MessengerMode.DONT_REQUIRE_LISTENER);
        }

        Show();
    }

    private void Heard() => _heard++;

    private void Show()
    {
        if (_label == null)
        {
            return;
        }

        _text.Clear();
        _text.Append("listeners  ");
        foreach (var e in Events)
        {
            var count = MessengerInternal.eventTable.TryGetValue(e, out var list) ? list.Count : 0;
            _text.Append(e).Append(": ").Append(count).Append("   ");
        }

        _text.Append("\ngameOver heard ").Append(_heard).Append(" times");

        // Only a changed text is handed to the label, so a steady frame builds no new string.
        if (!_text.Equals(_lastShown.AsSpan()))
        {
            _lastShown = _text.ToString();
            _label.text = _lastShown;
        }
    }
}
