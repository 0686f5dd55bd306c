using System.Numerics;
using Tiptoe.Engine.Controls;
using Tiptoe.Engine.Rendering;
using Tiptoe.Engine.Scenes;
using Tiptoe.Engine.UI;

namespace Tiptoe.Engine.Tests.UI;

/// <summary>A test world with a screen of a known size, a canvas on it, and a pointer to press with.</summary>
public sealed class UiFixture : IDisposable
{
    private InputState _state;

    public UiFixture(int width = 1280, int height = 720, float scaleFactor = 1f)
    {
        World = new TestWorld();
        Screen.SetSize(width, height);
        Canvas = SceneObject.Create("Canvas").AddComponent<Canvas>();
        Canvas.scaleMode = CanvasScaleMode.ConstantPixelSize;
        Canvas.scaleFactor = scaleFactor;
    }

    public TestWorld World { get; }

    public Canvas Canvas { get; }

    /// <summary>A widget object under <paramref name="parent"/> (the canvas by default) with a rectangle.</summary>
    public RectTransform Widget(string name, Vector2 position, Vector2 size, SceneObject? parent = null, Vector2? anchor = null)
    {
        var obj = SceneObject.Create(name, (parent ?? Canvas.SceneObject).Transform);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor ?? Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A button with an image, whose clicks are counted in the returned counter.</summary>
    public (Button Button, int[] Clicks) Button(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var rt = Widget(name, position, size, parent);
        rt.SceneObject.AddComponent<Image>();
        var button = rt.SceneObject.AddComponent<Button>();
        var clicks = new int[1];
        button.onClick.AddListener(() => clicks[0]++);
        return (button, clicks);
    }

    /// <summary>Runs one frame with the pointer at <paramref name="x"/>, <paramref name="y"/> (pixels, y up), held or not.</summary>
    public void Pointer(float x, float y, bool held)
    {
        _state.Pointer = new Vector2(x, y);
        _state.Buttons = held ? PointerButtons.Primary : PointerButtons.None;
        Input.SetFrame(_state);
        World.Frames(1);
    }

    /// <summary>Presses and releases at one point, one frame each.</summary>
    public void Tap(float x, float y)
    {
        Pointer(x, y, true);
        Pointer(x, y, false);
    }

    /// <summary>Runs one frame with these keys held (and the pointer where it was, released).</summary>
    public void Keys(params Key[] keys)
    {
        _state.Keys = default;
        foreach (var k in keys)
        {
            _state.Keys.Add(k);
        }

        Input.SetFrame(_state);
        World.Frames(1);
    }

    /// <summary>Runs one frame with these gamepad buttons held and no keys.</summary>
    public void Pad(GamepadButtons buttons)
    {
        _state.Keys = default;
        _state.Pad = buttons;
        Input.SetFrame(_state);
        World.Frames(1);
        _state.Pad = GamepadButtons.None;
    }

    public void Dispose() => World.Dispose();
}
