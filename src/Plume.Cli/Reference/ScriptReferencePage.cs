// The script reference page: a short guide to how bound classes behave, then every class the scripts see.
using Plume.Lua;

namespace Plume.Cli;

/// <summary>
/// Text joins a hand-written guide with the tables that ScriptReference.Write derives from the
/// binding declarations. Only the tables follow the bindings by themselves; the guide is fixed text
/// and has to be edited when the behaviour it describes changes. Nothing here touches the disk: the
/// page is returned as a string, and DefaultFile only names its place.
/// </summary>
public static class ScriptReferencePage
{
    /// <summary>Where the page lives, from the repository root.</summary>
    public const string DefaultFile = "docs/script-reference.md";

    /// <summary>
    /// A raw string: the indentation of the closing quotes is removed from each line, so the
    /// headings start at the margin and Markdown does not take them for code blocks. A line
    /// indented less than the closing quotes would not compile. The string is not interpolated, so
    /// braces such as {T} and quotation marks stand as they are. Write trims its end and continues
    /// with the list of areas, so the guide comes before all sections.
    /// </summary>
    const string Intro = """
        # Script reference

        Every class, enum and callback that game scripts see, with its members as scripts call them. This page is
        generated from the binding areas' registration tables: run `./plume reference` after changing one (a test
        fails while the committed page is stale).

        ## Reading the tables
        - `node:Method(...)` is an instance method, called with `:`; `Class.Function(...)` is called on the class table.
          Instance methods are reachable as `Class.Method(obj, ...)` too.
        - `node.name: T` is a property; read-only ones raise an error naming the member when written, and reading or
          writing a member the class lacks is an error naming both ("Text has no member 'colour'"). Engine
          properties are lower camel case (`node.activeSelf`, `rect.anchoredPosition`, `Time.deltaTime`), methods
          keep their C# names (`node:SetActive(true)`).
        - `number` parameters that C# takes as integers accept any finite number: truncated toward zero, then its low
          bits kept for the width (`WriteShort(-1)` writes `FF FF`); NaN and infinities are refused. A class or object
          parameter refuses nil unless it is optional or marked `?` (`parent: Transform?`); `node:AddComponent(nil)` names the parameter.
        - `[name: T]` is optional; `...: T` takes the remaining arguments; several results after `→` come back as
          several Lua values.
        - `Vector2`, `Vector3`, `Vector4`, `Color` and `Rect` are plain tables with their own metatables
          (`Vector3(1, 2, 3)`, `Color(1, 0, 0, 1)`, `v.x`, `a + b`, `v:Magnitude()`); `{T}` is a Lua array of T;
          `class` is a bound class's table (`node:AddComponent(Text)`, `node:GetComponent(Image)`); `any` is any value.
        - A destroyed node or component is none: `IsNil(obj)` is true and its members raise a clear error.
        - `Node.New(name)` makes a node at the scene root; `Node.NewRect(name[, parent])` a rect node for UI;
          `Node.Instantiate(original[, parent])` copies a node or builds a node template (from `Bundle:LoadAsset`
          or `Resources.Load`); `Node.Destroy(obj)` destroys at the end of the frame.
        - Bundles written by `plume build` start with an 8-byte prefix: open them with `Bundle.LoadFromFile(path, 8)`;
          the manifest bundle "StreamingAssets" has none. Loads and requests finish on workers: poll `op.isDone`
          once a frame (`coroutine.step()`).
        - Every point scripts see or give is a screen point: pixels from the bottom-left corner of the game screen
          (`Input.pointerPosition`, event data, a rect node's `transform.position` under an overlay canvas, and
          `Input.scripted`). `Input.scripted` queues pointer steps, one frame each, headless and in a window (where
          they play while the real mouse is still): `Click(x, y)` presses and releases within one frame,
          `ClickNode(node)` clicks the centre of a rect node as it is placed now, `Drag(x1, y1, x2, y2[, frames])`
          presses, moves and releases. A rect node's position is current whenever read; layout groups and size
          fitters apply at the canvas update after the frame's script ticks, or at once with
          `Canvas.ForceUpdateCanvases()`.
        - A wheel notch moves a scroll view `scrollSensitivity` × 20 canvas units (about a line of default text).
        - Textures count pixels from the bottom-left: row 0 is the bottom row, for `GetPixel`, `SetPixel`,
          `GetPixels`, `SetPixels` and the RGBA byte string of `Texture.New` alike; writes show after `Apply()`.
        """;

    /// <summary>
    /// Builds the page anew on each call. The order of LuaBindings.Scripts becomes the order of the
    /// sections, so moving an area there changes the page even when no binding has changed. Only
    /// the declaring types of its entries are read; no Lua state is created and nothing is
    /// registered, which lets the page be made without starting the engine.
    /// </summary>
    public static string Text() => ScriptReference.Write(LuaBindings.Scripts, Intro);
}
