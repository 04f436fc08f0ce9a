/*
 * Checks that the table from engine keys to Raylib keys is complete and one-to-one, then
 * spot-checks the lookup.
 */
using Engine.Desktop.Input;
using Engine.Input;

namespace Desktop.Tests.Unit;

public sealed class RaylibKeyMapTests
{
    [Fact]
    public void EveryEngineKey_HasItsOwnRaylibKey()
    {
        var mapped = RaylibKeyMap.All.ToArray();
        var keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

        // Comparing sorted lists, not sets, makes an engine key listed twice fail as surely as a
        // missing one.
        Assert.Equal(keys.Order(), mapped.Select(p => p.Key).Order());
        Assert.Equal(mapped.Length, mapped.Select(p => p.Raylib).Distinct().Count());
        Assert.Equal(Raylib_cs.KeyboardKey.Grave, RaylibKeyMap.ToRaylib(Key.BackQuote));
        Assert.Equal(Raylib_cs.KeyboardKey.Nine, RaylibKeyMap.ToRaylib(Key.Alpha9));
        Assert.Equal(Raylib_cs.KeyboardKey.F12, RaylibKeyMap.ToRaylib(Key.F12));
        Assert.Equal(Raylib_cs.KeyboardKey.Z, RaylibKeyMap.ToRaylib(Key.Z));
    }
}
