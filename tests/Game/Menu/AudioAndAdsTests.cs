/*
 * Checks two things the menu scene runs by itself: the music and sound volumes, and the two rows
 * of ad cards that change on a timer. MenuFixture starts each test on a fresh engine and steps it
 * by frames or by game seconds.
 */
using AntColony.Game;
using AntColony.Platform.Storage;
using AntColony.Platform.UI;
using Xunit;
using static AntColony.Tests.Game.Menu.MenuFixture;

namespace AntColony.Tests.Game.Menu;

public class AudioAndAdsTests
{
    // A menu start used to store full volumes over the player's choice.
    [Theory]
    [InlineData(true, 0.3f, 0f, 0.3f, 0f)]
    [InlineData(false, 0f, 0f, 1f, 1f)] // a fresh installation starts at full volume
    public void AMenuStartKeepsTheStoredVolumes(bool stored, float music, float sound, float musicAfter, float soundAfter)
    {
        var menu = Start(() =>
        {
            if (!stored) return;
            Progress.SetFloat("music", music);
            Progress.SetFloat("sound", sound);
        });
        Frames();
        // The store, the sliders and the audio sources must agree. A start that wrote slider
        // defaults back would show in the store first.
        Assert.Equal((musicAfter, soundAfter), (Progress.GetFloat("music"), Progress.GetFloat("sound")));
        Assert.Equal((musicAfter, soundAfter), (menu.music.Value, menu.sound.Value));
        Assert.Equal((musicAfter, soundAfter), (menu.music_audisource.Volume, menu.sound_audiosource.Volume));
    }

    [Theory]
    [InlineData("MusicSlider", "music")]
    [InlineData("SoundSlider", "sound")]
    public void SlidersStoreTheirValueAndSetTheVolume(string slider, string key)
    {
        var menu = Start();
        menu.game_controls(MenuScene.SettingsPanel);
        Frames();
        Assert.True(Ui.SetSlider(slider, 0.3f));
        Assert.Equal(0.3f, Progress.GetFloat(key));
        var source = key == "music" ? menu.music_audisource : menu.sound_audiosource;
        Assert.Equal(0.3f, source.Volume);
        // Further frames show that nothing in the menu puts the old value back.
        Frames(3);
        Assert.Equal(0.3f, Ui.Find<UiSlider>(slider)!.Value);
        Assert.Equal(0.3f, Progress.GetFloat(key));
    }

    [Fact]
    public void EachAdRowShowsOneCardAtATimeForSixSecondsInTurn()
    {
        var menu = Start();
        Assert.Equal(3, menu.adsBtns.Length);
        Assert.Equal(3, menu.adsBtns2.Length);
        // The first check comes 1 s in and the rest 6 s apart, at 1, 7, 13, 19 and 25 s. Each
        // falls well inside a card's six seconds, away from the change, and the fourth shows the
        // row starting over.
        int[] expected = { 0, 1, 2, 0, 1 };
        for (int step = 0; step < expected.Length; step++)
        {
            Seconds(step == 0 ? 1f : 6f);
            foreach (var row in new[] { menu.adsBtns, menu.adsBtns2 })
                for (int i = 0; i < row.Length; i++)
                    Assert.Equal(i == expected[step], row[i].SceneObject.ActiveSelf);
        }
        Assert.Equal(menu.adsCounter, menu.adsCounter2);
    }

    [Fact]
    public void AOneCardRowIsHiddenAndShownAgainInTheSameFrame()
    {
        var menu = Start();
        var only = menu.adsBtns[0];
        // The routines already running must stop before the row is replaced, or they would go on
        // changing the cards and the counter beside the one started below.
        menu.StopAllRoutines();
        menu.adsBtns = new[] { only };
        menu.adsCounter = 0;
        menu.StartRoutine(menu.PlayMyAdsBtn());
        // Thirteen seconds take in two changes, at 6 and 12 s. Looking after every frame would
        // catch a card left hidden for even one of them.
        for (int i = 0; i < 60 * 13; i++)
        {
            Frames();
            Assert.True(only.SceneObject.ActiveSelf);
        }
        Assert.Equal(0, menu.adsCounter);
    }
}
