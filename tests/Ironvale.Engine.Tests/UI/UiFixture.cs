/*
 * Gives UI tests an engine, a UI system and a canvas, with helpers that build elements and play
 * pointer input frame by frame. The builders stack up: ButtonBox adds a button to a Box, and Box
 * adds an image to an Element. The input helpers all go through Frame, which sets the pointer
 * samples and then runs one engine step. EventProbe sits on an element and records the events that
 * reach it.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

/// <summary>A fresh engine with a UI system and one canvas (window size, pointers and controls are that engine's own).</summary>
internal sealed class UiFixture : IDisposable
{
    public readonly EngineRuntime Runtime;
    public readonly UiSystem Ui;
    public readonly Canvas Canvas;

    /// <summary>
    /// The order matters: the engine comes first because the screen size and new scene objects are
    /// reached without naming an engine, and the UI system is attached before any canvas or frame
    /// exists.
    /// </summary>
    public UiFixture(int width = 1280, int height = 720)
    {
        Runtime = TestEngine.Create();
        Screen.SetSize(width, height);
        Ui = new UiSystem(Runtime);
        Runtime.Ui = Ui;
        Canvas = NewCanvas("Canvas", 0);
    }

    public Canvas NewCanvas(string name, int sortOrder) =>
        new SceneObject(name).AddComponent<Canvas>(c => c.SortOrder = sortOrder);

    /// <summary>A centred-anchor element at an offset from its parent's centre.</summary>
    public static RectTransform Element(string name, Component parent, float x, float y, float w, float h)
    {
        var rt = new SceneObject(name, parent.Transform).AddComponent<RectTransform>();
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
        return rt;
    }

    /// <summary>
    /// The colour is nullable because a Color cannot be a constant default; null gives white.
    /// </summary>
    public static Image Box(string name, Component parent, float x, float y, float w, float h, Color? color = null)
    {
        var rt = Element(name, parent, x, y, w, h);
        return rt.SceneObject.AddComponent<Image>(i => i.Color = color ?? Color.White);
    }

    /// <summary>
    /// The button shares the object with its image. TargetGraphic is not set here, yet tests read
    /// the tint through it, so the image must be on the object for the button to pick up.
    /// </summary>
    public static Button ButtonBox(string name, Component parent, float x, float y, float w, float h)
    {
        var img = Box(name, parent, x, y, w, h);
        return img.SceneObject.AddComponent<Button>();
    }

    /// <summary>
    /// The samples are the full set of pointers for this frame. Calling it with no arguments
    /// therefore makes every pointer disappear.
    /// </summary>
    public void Frame(params PointerSample[] pointers)
    {
        Pointers.Set(pointers);
        Runtime.RunFrame(TestEngine.Step);
    }

    /// <summary>
    /// The three flags mean held, went down in this frame and went up in this frame; Hover sets
    /// none of them.
    /// </summary>
    public void Press(Vector2 p, int id = 0) => Frame(new PointerSample(id, p, true, true, false));
    public void Hold(Vector2 p, int id = 0) => Frame(new PointerSample(id, p, true, false, false));
    public void Release(Vector2 p, int id = 0) => Frame(new PointerSample(id, p, false, false, true));
    public void Hover(Vector2 p) => Frame(new PointerSample(0, p, false, false, false));

    /// <summary>
    /// Takes two frames, down and then up at the same point. The last sample is the release, so a
    /// mouse still rests on the element afterwards.
    /// </summary>
    public void Click(Vector2 p, int id = 0)
    {
        Press(p, id);
        Release(p, id);
    }

    // Nothing to undo: everything the fixture set belongs to its engine.
    public void Dispose()
    {
    }
}

/// <summary>Writes every pointer event it gets into a journal.</summary>
internal sealed class EventProbe : Component, IPointerReceiver
{
    public List<string> Journal = new();
    public string Label = "p";
    /// <summary>
    /// With the default label an entry reads "p:enter".
    /// </summary>
    private void Note(string what) => Journal.Add($"{Label}:{what}");
    public void PointerEntered(PointerEventInfo e) => Note("enter");
    public void PointerLeft(PointerEventInfo e) => Note("exit");
    public void PointerDown(PointerEventInfo e) => Note("down");
    public void PointerUp(PointerEventInfo e) => Note("up");
    public void PointerClicked(PointerEventInfo e) => Note("click");
    public void DragStarted(PointerEventInfo e) => Note("dragstart");
    public void Dragged(PointerEventInfo e) => Note("drag");
    public void DragEnded(PointerEventInfo e) => Note("dragend");
}
