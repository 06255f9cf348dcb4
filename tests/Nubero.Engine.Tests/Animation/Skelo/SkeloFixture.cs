/*
 * Supplies the small skeleton that the state and skeleton tests load, and a helper that collects
 * logged warnings. Load passes Json to SkeloLoader and throws when the result is null, so a broken
 * fixture fails there and not later inside a test.
 */
using Nubero.Engine.Skelo;

namespace Nubero.Engine.Tests.Animation.Skelo;

/// <summary>A tiny skeleton: a root, an arm bone with a box, and animations that each key one thing.</summary>
internal static class SkeloFixture
{
    /// <summary>
    /// "lin" has no duration and ends with its last key at 1 s. "zero" and "full" have a lone key
    /// at 0 and need the explicit duration to have any length. "pink" holds no attachments of its
    /// own and only maps one fill colour to another.
    /// </summary>
    public const string Json = """
    {
      "name": "fixture", "width": 100, "height": 100,
      "bones": [ { "name": "root" }, { "name": "arm", "parent": "root", "x": 10, "y": -20, "rotation": 0 } ],
      "slots": [
        { "name": "back", "bone": "root", "attachment": "box" },
        { "name": "hand", "bone": "arm", "attachment": "box" }
      ],
      "skins": [
        { "name": "default", "attachments": {
            "back": { "box": { "shapes": [ { "rect": [-5, -5, 10, 10], "fill": "F08A18" } ] } },
            "hand": { "box": { "shapes": [ { "rect": [-5, -5, 10, 10], "fill": "F08A18" } ] },
                      "dot": { "x": 3, "shapes": [ { "circle": [0, 0, 2], "fill": "402E29" } ] } } } },
        { "name": "pink", "recolor": { "F08A18": "FF9EB8" } }
      ],
      "animations": {
        "lin":  { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 }, { "time": 1, "value": 100 } ] } } },
        "step": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0, "curve": "stepped" }, { "time": 1, "value": 100 } ] } } },
        "bez":  { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0, "curve": [0.6, 0, 0.4, 1] }, { "time": 1, "value": 100 } ] } } },
        "zero": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 0 } ] } }, "duration": 1 },
        "full": { "bones": { "arm": { "rotate": [ { "time": 0, "value": 100 } ] } }, "duration": 1 },
        "move": { "duration": 2, "bones": { "arm": {
            "translate": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 20, "y": -40 } ],
            "scale": [ { "time": 0, "x": 1, "y": 1 }, { "time": 2, "x": 2, "y": 3 } ],
            "shear": [ { "time": 0, "x": 0, "y": 0 }, { "time": 2, "x": 10, "y": 20 } ] } } },
        "swap": {
          "slots": { "hand": {
            "attachment": [ { "time": 0.5, "name": "dot" } ],
            "color": [ { "time": 0, "color": "FFFFFFFF" }, { "time": 1, "color": "FFFFFF00" } ] } },
          "drawOrder": [ { "time": 0.5, "order": [ "hand", "back" ] } ] },
        "ev": { "duration": 1, "events": [ { "time": 0, "name": "a" }, { "time": 0.5, "name": "b", "int": 7 } ] }
      }
    }
    """;

    /// <summary>Runs an action with the console quiet and returns the warnings it logged.</summary>
    public static List<string> Warnings(Action action)
    {
        var warnings = new List<string>();
        // Keeps warnings only; messages of other types are dropped.
        void Listen(string m, string _, LogType t) { if (t == LogType.Warning) warnings.Add(m); }
        Debug.logMessageReceived += Listen;
        // The console switch is static, so its earlier value is saved and put back, not simply set
        // to true.
        var console = Debug.consoleOutput;
        Debug.consoleOutput = false;
        // The action may contain assertions. When one throws, the listener is still removed and
        // the console restored before the exception travels on.
        try { action(); }
        finally
        {
            Debug.logMessageReceived -= Listen;
            Debug.consoleOutput = console;
        }
        return warnings;
    }

    public static SkeletonData Load() => SkeloLoader.LoadJson(Json) ?? throw new InvalidOperationException("fixture did not load");
}
