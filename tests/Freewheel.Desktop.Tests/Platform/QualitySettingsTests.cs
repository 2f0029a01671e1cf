/*
 * Follows a drawing quality from its first choice to its storage. A renderer name gives the
 * starting quality, QualityRows turns a quality into settings rows and reads it back, and
 * DesktopSettings keeps it in a JSON file. The tests compare whole RenderQuality values, so
 * antialiasing, shadows and scale must all agree. The storage tests each work in a temporary
 * folder that they delete afterwards.
 */
using Freewheel.Desktop.Platform;
using Freewheel.Desktop.Rendering;
using Freewheel.Engine.Services;

namespace Freewheel.Desktop.Tests.Platform;

/// <summary>
/// The drawing-quality settings: the first start's choice from the renderer, the rows of the settings panel and the
/// values kept in settings.json, including what a driver cannot honour and what a damaged file holds.
/// </summary>
public class QualitySettingsTests
{
    /// <summary>
    /// The AMD row is the trap: its name contains "LLVM" as the llvmpipe one does, yet it is a GPU,
    /// so matching on LLVM alone would misjudge it. A null or empty name counts as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("SwiftShader Device (Subzero)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData(null, true)]
    [InlineData("", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void The_first_start_gives_a_software_renderer_the_default_and_a_gpu_everything(string? renderer, bool software)
    {
        var q = RenderQuality.ForRenderer(renderer);
        Assert.Equal(software ? RenderQuality.Default : RenderQuality.Hardware, q);
    }

    static readonly Antialiasing[] All = { Antialiasing.Off, Antialiasing.Fxaa, Antialiasing.Msaa2x, Antialiasing.Msaa4x };
    static readonly Antialiasing[] No2x = { Antialiasing.Off, Antialiasing.Fxaa, Antialiasing.Msaa4x };
    static readonly Antialiasing[] NoMsaa = { Antialiasing.Off, Antialiasing.Fxaa };

    /// <summary>
    /// Each row holds the stored choice, what the driver offers and the expected result. A missing
    /// multisample level goes to the other level if that is offered, as 2x to 4x here, and falls to
    /// FXAA only when no multisampling is left. Off stays off.
    /// </summary>
    public static TheoryData<Antialiasing, Antialiasing[], Antialiasing> NearestCases => new()
    {
        { Antialiasing.Msaa2x, All, Antialiasing.Msaa2x },
        { Antialiasing.Msaa2x, No2x, Antialiasing.Msaa4x },   // a driver that rounds 2x up only has 4x to give
        { Antialiasing.Msaa4x, NoMsaa, Antialiasing.Fxaa },
        { Antialiasing.Msaa2x, NoMsaa, Antialiasing.Fxaa },
        { Antialiasing.Off, NoMsaa, Antialiasing.Off },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void A_stored_choice_the_driver_lacks_becomes_the_nearest_one_it_has(Antialiasing stored, Antialiasing[] offered, Antialiasing expected) =>
        Assert.Equal(expected, QualityRows.Nearest(stored, offered));

    [Fact]
    public void The_rows_show_the_quality_and_stepping_them_gives_the_next_quality()
    {
        var rows = SettingsService.CreateDefault();
        // Without 2x the row has three choices, so one step from FXAA lands on MSAA 4x.
        var offered = QualityRows.Offered(msaa2x: false, msaa4x: true);
        QualityRows.Add(rows, new RenderQuality(Antialiasing.Fxaa, ShadowQuality.Low, 0.75f), offered);

        Assert.Equal(new[] { "Off", "FXAA", "MSAA 4x" }, rows[SettingsService.Antialiasing].Options);
        Assert.Equal("FXAA", rows[SettingsService.Antialiasing].Display);
        Assert.Equal("Low", rows[SettingsService.Shadows].Display);
        Assert.Equal("75 %", rows[SettingsService.RenderScale].Display);

        // One step each: FXAA to MSAA 4x, Low to High, and the scale down by 0.05 from 0.75 to
        // 0.7.
        rows[SettingsService.Antialiasing].Next();
        rows[SettingsService.Shadows].Next();
        rows[SettingsService.RenderScale].Previous();
        Assert.Equal(new RenderQuality(Antialiasing.Msaa4x, ShadowQuality.High, 0.7f), Rounded(QualityRows.Read(rows, offered, RenderQuality.Default)));

        // Round the ends: past the last choice back to the first, the scale stops at its bounds.
        rows[SettingsService.Antialiasing].Next();
        rows[SettingsService.Shadows].Next();
        // Twenty steps of 0.05 would take 1.0 off a scale of 0.7, far past the lower bound, so a
        // scale that wrapped round or ran on would show up here.
        for (int i = 0; i < 20; i++) rows[SettingsService.RenderScale].Previous();
        Assert.Equal(new RenderQuality(Antialiasing.Off, ShadowQuality.Off, RenderQuality.MinScale), Rounded(QualityRows.Read(rows, offered, RenderQuality.Default)));
    }

    /// <summary>
    /// Record equality compares floats exactly, and a scale that has been stepped and read back
    /// from a row may be off in its last digits. Rounding to hundredths removes that without hiding
    /// a wrong step of 0.05.
    /// </summary>
    static RenderQuality Rounded(RenderQuality q) => q with { Scale = MathF.Round(q.Scale * 100) / 100 };

    /// <summary>
    /// Names are read in any letter case, as "OFF" and "Low" show. A scale out of range is clamped,
    /// not rejected: 3 becomes 1 and 0.1 becomes 0.5.
    /// </summary>
    [Theory]
    [InlineData("{\"antialiasing\":\"msaa2x\",\"shadows\":\"high\",\"renderScale\":0.6}", Antialiasing.Msaa2x, ShadowQuality.High, 0.6f)]
    [InlineData("{\"antialiasing\":\"OFF\",\"shadows\":\"Low\",\"renderScale\":3}", Antialiasing.Off, ShadowQuality.Low, 1f)]      // scale brought into range
    [InlineData("{\"antialiasing\":\"fxaa\",\"shadows\":\"off\",\"renderScale\":0.1}", Antialiasing.Fxaa, ShadowQuality.Off, 0.5f)]
    public void Stored_quality_is_read_back_within_range(string json, Antialiasing aa, ShadowQuality shadows, float scale)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-quality-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), json);
            Assert.Equal(new RenderQuality(aa, shadows, scale), DesktopSettings.Load(dir).StoredQuality());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The three values stand or fall together: in the last row both names are valid, but the
    /// missing scale still makes the result null. The "7" row matters because Enum.TryParse accepts
    /// numbers in a string, so a plain parse would let it through.
    /// </summary>
    [Theory]
    [InlineData("{}")]                                                                              // the first start
    [InlineData("{\"windowWidth\":1600}")]                                                          // a file from before these settings
    [InlineData("{\"antialiasing\":\"7\",\"shadows\":\"low\",\"renderScale\":1}")]                  // a number is no choice
    [InlineData("{\"antialiasing\":\"supersample\",\"shadows\":\"low\",\"renderScale\":1}")]
    [InlineData("{\"antialiasing\":\"fxaa\",\"shadows\":\"ultra\",\"renderScale\":1}")]
    [InlineData("{\"antialiasing\":\"fxaa\",\"shadows\":\"low\"}")]
    public void Missing_or_unreadable_quality_leaves_the_choice_to_the_first_start(string json)
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-quality-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, DesktopSettings.FileName), json);
            Assert.Null(DesktopSettings.Load(dir).StoredQuality());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_chosen_quality_survives_a_save_and_a_load()
    {
        var dir = Directory.CreateTempSubdirectory("freewheel-quality-").FullName;
        try
        {
            // The folder is still empty, so Load has to give usable settings without a file. The
            // quality is compared unrounded at the end, so 0.85 must come back from the JSON
            // exactly.
            var s = DesktopSettings.Load(dir);
            var q = new RenderQuality(Antialiasing.Msaa4x, ShadowQuality.Off, 0.85f);
            s.Store(q);
            s.Save(dir);
            Assert.Equal(q, DesktopSettings.Load(dir).StoredQuality());
        }
        finally { Directory.Delete(dir, true); }
    }
}
