using System.Numerics;
using Platform.Core;
using Platform.UI;
using Xunit;

namespace Platform.Tests.UI;

/// <summary>
/// The raycast keeps, per canvas, what can catch the pointer; every change to that between two raycasts, even within
/// one frame, must show in the second.
/// </summary>
public sealed class RaycastTargetTests
{
    [Theory]
    [InlineData("deactivate", "under")] // the top element's object switched off
    [InlineData("disable graphic", "under")] // its image disabled
    [InlineData("raycast target off", "under")] // its image no longer a raycast target
    [InlineData("group lets through", "under")] // the group above it stops blocking raycasts
    [InlineData("group disabled", "over")] // a disabled group has no say, so its "let through" no longer holds
    [InlineData("clip moved away", "under")] // the clip above it no longer covers the point
    [InlineData("clip disabled", "over")] // a disabled clip clips nothing
    [InlineData("under drawn last", "under")] // sibling order: the element drawn last is on top
    [InlineData("destroy", "under")] // the top element destroyed
    [InlineData("moved away", "under")] // the top element's transform moved off the point
    [InlineData("new element on top", "newcomer")] // an element added after the first raycast
    public void A_raycast_sees_every_change_made_since_the_last_one(string change, string expected)
    {
        using var ui = new UiWorld();
        Image under = ui.ImageAt("under", 100, 100, 200, 200);
        RectTransform holder = ui.ElementAt("holder", 0, 0, 540, 960);
        RectClip clip = holder.SceneObject.AddComponent<RectClip>();
        CanvasGroup group = holder.SceneObject.AddComponent<CanvasGroup>();
        Image over = ui.ImageAt("over", 150, 150, 200, 200, holder.Transform);
        if (change == "group disabled")
        {
            group.BlocksRaycasts = false;
        }
        else if (change == "clip disabled")
        {
            holder.Transform.Position = new Vector3(400, 400, 0);
            over.Transform.Position = new Vector3(150, 150, 0);
        }

        ui.World.Step();
        var point = new Vector2(200, 200);
        Assert.Equal(change is "group disabled" or "clip disabled" ? "under" : "over", ui.Events.Raycast(point)?.Name);

        switch (change)
        {
            case "deactivate":
                over.SceneObject.SetActive(false);
                break;
            case "disable graphic":
                over.Enabled = false;
                break;
            case "raycast target off":
                over.RaycastTarget = false;
                break;
            case "group lets through":
                group.BlocksRaycasts = false;
                break;
            case "group disabled":
                group.Enabled = false;
                break;
            case "clip moved away":
                holder.Transform.Position = new Vector3(400, 400, 0);
                over.Transform.Position = new Vector3(150, 150, 0);
                break;
            case "clip disabled":
                clip.Enabled = false;
                break;
            case "under drawn last":
                under.Transform.SetAsLastSibling();
                break;
            case "destroy":
                over.SceneObject.Destroy();
                break;
            case "moved away":
                over.Transform.Position = new Vector3(300, 300, 0);
                break;
            case "new element on top":
                ui.ImageAt("newcomer", 190, 190, 20, 20);
                break;
        }

        Assert.Equal(expected, ui.Events.Raycast(point)?.Name);
    }
}
