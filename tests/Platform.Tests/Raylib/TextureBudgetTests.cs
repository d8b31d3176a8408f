using Platform.Raylib;

namespace Platform.Tests.Raylib;

/// <summary>Past the budget, pictures not drawn just now leave the GPU, least recently drawn first; pages count whole.</summary>
public class TextureBudgetTests
{
    private const long Page = 100;
    private const double Now = 10;

    private static HeldPicture Own(double drawn, long bytes, bool canLeave = true) => new(drawn, bytes, null, canLeave);

    [Fact]
    public void Over_the_budget_the_least_recently_drawn_go_first_until_the_rest_fits()
    {
        HeldPicture[] held = [Own(5, 40), Own(2, 30), Own(8, 50), Own(1, 10)];
        // 130 held, budget 80: the ones drawn at 1 and 2 go (90 left), then 5 (50 left).
        Assert.Equal([3, 1, 0], TextureBudget.Choose(held, Page, budget: 80, Now));
        Assert.Empty(TextureBudget.Choose(held, Page, budget: 130, Now));
        // Room for a picture about to go up counts too.
        Assert.Equal([3], TextureBudget.Choose(held, Page, budget: 130, Now, incoming: 5));
    }

    [Fact]
    public void A_picture_drawn_this_frame_or_just_before_never_goes()
    {
        double justBefore = Now - TextureBudget.RecentSeconds / 2;
        HeldPicture[] held = [Own(Now, 500), Own(justBefore, 500), Own(Now - TextureBudget.RecentSeconds, 1)];
        // Far over any budget, only the one not drawn in the last moment may go.
        Assert.Equal([2], TextureBudget.Choose(held, Page, budget: 0, Now));
    }

    [Fact]
    public void Pictures_that_cannot_be_read_again_stay()
    {
        HeldPicture[] held = [Own(1, 500, canLeave: false), Own(2, 20)];
        Assert.Equal([1], TextureBudget.Choose(held, Page, budget: 10, Now));
    }

    [Fact]
    public void A_page_counts_once_and_is_freed_only_when_all_its_pictures_go()
    {
        object a = new(), b = new();
        HeldPicture[] held =
        [
            new(1, 7, a, true), new(3, 7, b, true), new(2, 7, a, true), new(Now, 7, b, true), new(4, 60, null, true),
        ];
        Assert.Equal(2 * Page + 60, TextureBudget.Held(held, Page));
        // Page a empties after its two pictures (at 1 and 2) go: 160 left. Page b keeps a picture drawn now, so its
        // old one (3) would free nothing and stays; the own picture (4) goes: 100 left.
        Assert.Equal([0, 2], TextureBudget.Choose(held, Page, budget: 160, Now));
        Assert.Equal([0, 2, 4], TextureBudget.Choose(held, Page, budget: 100, Now));
    }
}
