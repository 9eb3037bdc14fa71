using System.Reflection;
using System.Runtime.CompilerServices;
using Platform;

namespace Game.Tests;

public class GameStaticsTests
{
    [Fact]
    public void ResetClearsEveryStaticComponentFieldOfTheGame()
    {
        var fields = typeof(GameStatics).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsInitOnly && !f.IsLiteral && typeof(Component).IsAssignableFrom(f.FieldType))
            .ToList();
        Assert.True(fields.Count >= 10, "the game's single-instance statics were not found");
        try
        {
            foreach (var f in fields) f.SetValue(null, RuntimeHelpers.GetUninitializedObject(f.FieldType));
            GameStatics.Reset();
            var left = fields.Where(f => f.GetValue(null) is not null).Select(f => f.DeclaringType!.Name + "." + f.Name);
            Assert.Empty(left);
        }
        finally
        {
            foreach (var f in fields) f.SetValue(null, null);
        }
    }
}
