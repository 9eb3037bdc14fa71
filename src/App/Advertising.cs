using Game;
using Platform;

namespace App;

/// <summary>The advertising service the command line chose (see <see cref="AdServices"/>).</summary>
internal static class Advertising
{
    public static IAdService Create(World world, string mode) => AdServices.Create(world, mode);
}
