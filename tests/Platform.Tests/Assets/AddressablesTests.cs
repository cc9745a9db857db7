/*
 * Exercises instantiation by key through Addressables, with one test for success and one for the
 * ways it can fail. Each test builds its own TestWorld, registers ObjectTemplates under keys, asks
 * for instances below a parent and steps the frames by hand. It then compares what the handles
 * reported with the children the parent really has. Addressables.Current is read once the
 * TestWorld exists, and a template is registered before its key is requested.
 */
using System.Collections;
using Harness;
using Platform.Assets;
using Platform.Core;
using Platform.Tests.Core;

namespace Platform.Tests.Assets;

public sealed class AddressablesTests
{
    private static ObjectTemplate Piece(string name) => new(name, root => root.AddComponent<Host>());

    [Fact]
    public void InstantiationsCompleteInRequestOrderEachInALaterFrame()
    {
        using var w = new TestWorld();
        var addressables = Addressables.Current;
        addressables.Register("UI/A", Piece("A"));
        addressables.Register("UI/B", Piece("B"));
        Host requester = w.Add<Host>("requester");
        w.Step();

        var completions = new List<string>();
        bool insideCall = true;
        // The posted request runs inside the next frame, one past the last frame counted, so a
        // completion in the frame after that prints as frame+1.
        long requestFrame = w.Frame + 1;
        IEnumerator Request()
        {
            foreach (string key in new[] { "UI/A", "UI/B" })
            {
                InstantiateHandle handle = addressables.InstantiateAsync(key, requester.Transform);
                // insideCall stays true until both requests are made, so a handler called during
                // InstantiateAsync or while subscribing would add " inside" and break the expected
                // text.
                handle.Completed += h => completions.Add(
                    $"{h.Result!.Name} {h.Status} frame+{w.Frame - requestFrame}{(insideCall ? " inside" : "")}");
            }

            insideCall = false;
            yield break;
        }

        w.Engine.MainThread.Post(() => requester.StartRoutine(Request()));
        w.Step();
        Assert.Empty(completions);
        w.Step();

        Assert.Equal(["A Succeeded frame+1", "B Succeeded frame+1"], completions);
        Assert.Equal(["A", "B"], requester.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Theory]
    [InlineData("missing key")]
    [InlineData("broken template")]
    [InlineData("released before completion")]
    public void FailedInstantiationLogsAndNeverReportsSuccessNorLeavesAnything(string fault)
    {
        using var w = new TestWorld();
        var addressables = Addressables.Current;
        addressables.Register("UI/Broken", new ObjectTemplate("Broken", root =>
        {
            // This child and its Host exist before the throw, so there is a half-built instance
            // whose removal the checks below can prove.
            SceneObject.Create("half", root.Transform).AddComponent<Host>();
            throw new InvalidOperationException("template is broken");
        }));
        addressables.Register("UI/Fine", Piece("Fine"));
        Host owner = w.Add<Host>("owner");

        InstantiateHandle handle = addressables.InstantiateAsync(
            fault switch
            {
                "missing key" => "UI/Nowhere",
                "broken template" => "UI/Broken",
                _ => "UI/Fine",
            },
            owner.Transform);
        if (fault == "released before completion")
        {
            Addressables.ReleaseInstance(handle);
        }

        bool succeeded = false;
        handle.Completed += h => succeeded |= h.Status == AsyncStatus.Succeeded;
        bool waited = false;
        owner.StartRoutine(WaitFor(handle, () => waited = true));
        w.Step(3);

        Assert.False(succeeded);
        Assert.True(handle.IsDone);
        Assert.NotEqual(AsyncStatus.Succeeded, handle.Status);
        Assert.True(waited);
        Assert.Equal(0, owner.Transform.ChildCount);
        // Only the owner's Host may remain; one left on "half" or "Fine" would make a second.
        Assert.Single(w.Engine.FindAll<Host>());
        if (fault != "released before completion")
        {
            Assert.NotEmpty(w.Errors);
        }
    }

    private static IEnumerator WaitFor(IAsyncOperation operation, Action then)
    {
        yield return Wait.For(operation);
        then();
    }
}
