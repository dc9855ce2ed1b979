/*
 * Supplies the figure that the animation tests share, as JSON text, as parsed data, or as a
 * skeleton paired with an animation state. Tests assert its sizes, names and key times directly,
 * so a change to the JSON can break tests elsewhere.
 */
using Wendhold.Engine.Animation;

namespace Wendhold.Engine.Tests.Animation;

/// <summary>A small figure: a root, a body and an arm, with a few animations and events.</summary>
static class TestFigures
{
    /// <summary>
    /// The gold skin leaves out the arm on purpose of the fallback to the default skin. The blink
    /// animation starts with a null attachment, which empties the arm's slot until the hand returns
    /// at 0.25.
    /// </summary>
    public const string Json = """
    {
      "height": 2,
      "bones": [
        { "name": "root" },
        { "name": "body", "parent": "root", "y": 1 },
        { "name": "arm", "parent": "body", "x": 0.5, "rotation": 0 }
      ],
      "slots": [
        { "name": "body", "bone": "body", "attachment": "torso" },
        { "name": "arm", "bone": "arm", "attachment": "hand", "color": "#ffffff" }
      ],
      "skins": {
        "default": {
          "body": { "torso": { "type": "rect", "width": 1, "height": 1, "color": "#3060c0" } },
          "arm": { "hand": { "type": "ellipse", "width": 0.3, "height": 0.3 } }
        },
        "gold": {
          "body": { "torso": { "type": "rect", "width": 1.2, "height": 1, "color": "#e0b030" } }
        }
      },
      "events": { "hit": {}, "step": { "int": 3 } },
      "animations": {
        "idle": { "duration": 1, "bones": { "body": { "rotate": [[0, 0], [0.5, 10], [1, 0]] } } },
        "attack": { "duration": 1, "bones": { "arm": { "rotate": [[0, 0], [1, 90]] } }, "events": [[0.5, "hit"]] },
        "walk": { "duration": 1, "bones": { "body": { "translate": [[0, 0, 0], [1, 1, 0]] } },
                  "events": [[0, "step"], [0.5, "step"]] },
        "raise": { "duration": 1, "bones": { "arm": { "rotate": [[0, 40], [1, 40]] } } },
        "blink": { "duration": 0.5, "slots": { "arm": { "attachment": [[0, null], [0.25, "hand"]], "color": [[0, "#ff0000"]] } } }
      }
    }
    """;

    /// <summary>
    /// Parses the text again on each call, so callers don't share one data object.
    /// </summary>
    public static SkeletonData Data() => SkeletonJson.Read(Json, "test");

    /// <summary>
    /// Skeleton and state are built on the same data object, so the animations the state plays
    /// belong to that skeleton's bones and slots.
    /// </summary>
    public static (Skeleton skeleton, AnimationState state) Build()
    {
        var data = Data();
        return (new Skeleton(data), new AnimationState(new AnimationStateData(data)));
    }

    /// <summary>
    /// The order matters: time moves first, then the pose at that time is written to the skeleton,
    /// then world transforms follow from the pose. Updating the transforms before Apply would leave
    /// them a step behind.
    /// </summary>
    public static void Step(AnimationState state, Skeleton skeleton, float delta)
    {
        state.Update(delta);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
    }
}
