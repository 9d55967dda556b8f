/*
 * Times levels and does the service's per-frame work. OnLevelStart records a clock time and a
 * frame number, and both level endings go through FinishLevel, which derives the average frame
 * time from them, reports it and passes it to TryChangeResolution. OnApplicationPause moves the
 * start time so that suspended time is not counted.
 */
using System.Globalization;
using Engine.Core;

namespace Vorlan.HyperCasual;

public partial class SystemService
{
    public void OnLevelStart(bool sendAnalytics)
    {
        levelStartTime = clock();
        levelStartFrame = Time.FrameCount;
        if (sendAnalytics)
            analyticsWrapper?.AddEvent(AnalyticsWrapper.EventType.LevelStart, new[] { new AnalyticsWrapper.Param("total_play_time", TotalPlayTime) });
    }

    public void OnLevelEnd(bool sendAnalytics) => FinishLevel("LevelEnd: t=", sendAnalytics, fail: false);

    public void OnLevelFail(bool sendAnalytics) => FinishLevel("LevelFail: t=", sendAnalytics, fail: true);

    void FinishLevel(string logPrefix, bool sendAnalytics, bool fail)
    {
        double t = (clock() - levelStartTime).TotalSeconds;
        int frames = Time.FrameCount - levelStartFrame;
        // For example, 30 s over 1800 frames gives about 16.67 ms. The event below carries the
        // same average in seconds.
        double avgMs = t * 1000.0 / frames;
        Debug.Log(logPrefix + t.ToString("F3", CultureInfo.InvariantCulture) + " avgFrameTime=" + avgMs.ToString("F2", CultureInfo.InvariantCulture));
        if (sendAnalytics && analyticsWrapper != null)
        {
            var parameters = new[]
            {
                new AnalyticsWrapper.Param("level_time", t),
                new AnalyticsWrapper.Param("avg_frame_time", t / frames),
                new AnalyticsWrapper.Param("total_play_time", TotalPlayTime),
            };
            if (fail) analyticsWrapper.AddEvent("qv_level_fail", parameters);
            else analyticsWrapper.AddEvent(AnalyticsWrapper.EventType.LevelEnd, parameters);
        }
        TryChangeResolution(avgMs);
    }

    protected override void Update()
    {
        // Play time stands still during an advert, and the cap keeps one long frame from adding
        // more than MaximumDeltaTime.
        if (saveData != null && (adService == null || !adService.Playing))
            saveData.totalPlayTime += Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);
        FollowDisplaySize();
        if (adService != null) adService.ManualUpdate();
        if (noConnectionWindow != null) noConnectionWindow.ManualUpdate(Time.DeltaTime);
        fileWriter?.ManualUpdate();
        ReportAttribution();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (inSuspend && !pause)
        {
            inSuspend = false;
            // A level started at 100 s and suspended from 110 to 170 now starts at 160, so ending
            // at 180 gives 20 s. The flag makes repeated pause or resume calls harmless.
            levelStartTime += clock() - suspendStartTime;
        }
        else if (!inSuspend && pause)
        {
            inSuspend = true;
            suspendStartTime = clock();
        }
    }
}
