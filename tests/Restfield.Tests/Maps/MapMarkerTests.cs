/*
 * Boots a map in and out of developer mode and checks that MapMarkers exists only in the former.
 */
using Restfield.Engine;
using Xunit;

namespace Restfield.Tests.Maps;

public class MapMarkerTests : GameTest
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void DesignerMarkers_ExistOnlyInDeveloperMode(bool dev, int map)
    {
        Boot(map, dev);
        Assert.Equal(dev, GameObject.Find("MapMarkers") != null);
    }
}
