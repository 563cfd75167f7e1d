/*
 * Checks the text that scene types map to, and that static scene state does not survive from one
 * HeadlessHost to the next. The second test changes the statics under one host, disposes it, and
 * reads the same statics under a new one.
 */
using Lanekeep.Engine.Core;
using Lanekeep.Engine.Hosting;
using Lanekeep.Game.Content.Scenes;
using Lanekeep.Game.Data;
using Xunit;

namespace Lanekeep.Tests.Data;

public class ConstantsTests
{
    /// <summary>
    /// PVPUpgrade and None share the "PVP" name, so three of these types lead to one prefix.
    /// </summary>
    [Theory]
    [InlineData(SceneTypeEnum.Wave, "Wave")]
    [InlineData(SceneTypeEnum.PVP, "PVP")]
    [InlineData(SceneTypeEnum.PVPUpgrade, "PVP")]
    [InlineData(SceneTypeEnum.None, "PVP")]
    [InlineData(SceneTypeEnum.PVZ, "PVZ")]
    public void Scene_type_names_are_the_profile_prefixes(SceneTypeEnum type, string name) => Assert.Equal(name, type.GetName());

    [Fact]
    public void Scene_holders_start_empty_with_every_new_host()
    {
        using (var first = new HeadlessHost())
        {
            Constants.CurrentSceneType = SceneTypeEnum.Wave;
            // The unit sandbox's controller stores itself as the scene's controller when it wakes.
            new GameObject("Controller").AddComponent<UnitSandboxController>();
            Assert.NotNull(Constants.GameManager);
            DataManager.IsReady = true;
            Assert.Equal(SceneTypeEnum.Wave, Constants.CurrentSceneType);
        }
        // The first host is disposed by now, so a leftover value would show up here.
        using var second = new HeadlessHost();
        Assert.Equal(SceneTypeEnum.None, Constants.CurrentSceneType);
        Assert.Null(Constants.GameManager);
        Assert.False(DataManager.IsReady);
    }
}
