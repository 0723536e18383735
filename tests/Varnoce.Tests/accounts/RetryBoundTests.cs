/*
 * Answers each pending HTTP request with a 500 through AccountApp and counts the logged sends, so
 * a failing call must stop at its bound.
 */
namespace Varnoce.Tests.accounts;

/// <summary>The bounded retries of a failed record update and of a failed statistics fetch.</summary>
public class RetryBoundTests
{
    [Fact]
    public void A_failed_record_update_is_sent_three_times_in_all()
    {
        using var a = new AccountApp();
        AccountSteps.LogIn("1001");
        PlayerDataOnline.CustomTableOptions = "[\"x\"]";
        // An empty HeadUrl means nothing is pending. The limit of 5 lies above the expected 3, so
        // a fourth send would still be counted.
        for (int i = 0; i < 5 && a.HeadUrl.Length > 0; i++) a.Answer(500, "");
        Assert.Equal(3, a.Log.Count(l => l == "http POST users/setPlayerData"));
        Assert.Equal("", a.HeadUrl);
        Assert.Equal("[\"x\"]", PlayerDataOnline.CustomTableOptions);
    }

    [Fact]
    public void A_failed_statistics_fetch_is_retried_each_second_up_to_the_bound_showing_its_message_each_time()
    {
        using var a = new AccountApp();
        AccountSteps.LogIn("1001");
        pf_LoginCtrl.GetPlayerStatistics();
        for (int i = 0; i < 10 && a.HeadUrl.Length > 0; i++)
        {
            a.Answer(500, "");
            Assert.Equal(AccountApp.Text("txtSomethingWentWrong:") + " Code:STATS_0001", a.Popup);
            a.Seconds(1.1f);
        }
        // The first fetch is not a retry, hence the added 1.
        Assert.Equal(1 + pf_LoginCtrl.StatisticsRetries, a.Log.Count(l => l == "http GET players/getFullInfo/1001"));
    }
}
