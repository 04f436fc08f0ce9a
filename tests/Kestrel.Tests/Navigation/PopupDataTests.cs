/*
 * Checks the double-ended list and the popup parameter classes on their own, with no scene and no
 * frames to run. The list test walks one StackQueue through both ends until it is empty; the
 * others compare parameter objects and convert plain ones into async ones.
 */
using Kestrel.Navigation;
using Kestrel.Navigation.Popups;

namespace Kestrel.Tests.Navigation;

public sealed class PopupDataTests
{
    [Fact]
    public void StackQueue_PushesAndPopsAtTheFront_EnqueuesAndDequeuesAtTheBack()
    {
        var list = new StackQueue<string>(["b"]);
        list.Push("a");
        list.Enqueue("c");

        Assert.Equal(["a", "b", "c"], list);
        Assert.Equal(("a", "c"), (list.PeekStack(), list.PeekQueue()));
        Assert.Equal("c", list.Dequeue());
        Assert.Equal("a", list.Pop());
        Assert.True(list.CheckIfExists("b"));
        Assert.Equal(1, list.Count);
        list.Clear();
        // On an emptied list the four reads return null instead of throwing, so callers can test
        // the result rather than Count.
        Assert.Equal((null, null, null, null), (list.Pop(), list.Dequeue(), list.PeekStack(), list.PeekQueue()));
    }

    [Fact]
    public void PopupParams_AreEqualByContentType_AndTheObjectFormAlsoByClass()
    {
        var plain = new PopupParams("Shop", NavigationType.Queue);
        var other = new PopupParams("Shop", NavigationType.Stack, forceShow: true);
        var async = new AsyncPopupParams("Shop");

        Assert.True(plain.Equals(other));
        Assert.True(plain.Equals((object)other));
        Assert.True(plain.Equals((PopupParams)async));
        // The same pair was equal through the typed overload above; the object overload also
        // compares the runtime class.
        Assert.False(plain.Equals((object)async));
        Assert.False(plain.Equals(new PopupParams("Settings")));
        // Hash codes have to match across the two classes, because the typed Equals treats them as
        // equal.
        Assert.Equal(plain.GetHashCode(), async.GetHashCode());
    }

    [Theory]
    [InlineData(null, CommonContentTypes.LoadingOverlay)]
    [InlineData("", CommonContentTypes.LoadingOverlay)]
    [InlineData("SpinnerOverlay", "SpinnerOverlay")]
    public void AsyncPopupParams_KeepTheLoadingOverlayUnlessAnotherIsNamed(string? given, string expected)
    {
        Assert.Equal(expected, new AsyncPopupParams("Shop", loadingOverlayContentType: given).LoadingOverlayContentType);
    }

    [Fact]
    public void AsyncPopupParams_FromPlainOnes_CopyTypeNavigationAndForce_ButNotTheCallbacks()
    {
        var plain = new PopupParams("Shop", NavigationType.Stack, forceShow: true) { CloseCallback = _ => { } };

        var wrapped = new AsyncPopupParams(plain, 4);

        Assert.Equal(("Shop", NavigationType.Stack, true, 4, true), (wrapped.ContentType, wrapped.NavigationType, wrapped.ForceShow, wrapped.WaitTimeInSeconds, wrapped.ShowLoadingOverlay));
        // A callback was set on the source, so null here shows that it is left behind.
        Assert.Null(wrapped.CloseCallback);
    }
}
