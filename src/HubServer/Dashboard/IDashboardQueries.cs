namespace Quillmoor.HubServer.Dashboard;

/// <summary>
/// Every read the live-ops pages make, so each storage engine answers them in its own dialect and the
/// pages stay the same. All figures are for one game over whole UTC days.
/// </summary>
internal interface IDashboardQueries
{
    /// <summary>Per step: players whose first record of it arrived inside the range, and attempts of records last changed inside it.</summary>
    IReadOnlyList<FunnelStep> Funnel(DashboardFilter filter);

    /// <summary>Session records made inside the range, one row per record, ordered by player and time.</summary>
    IReadOnlyList<SessionRecordTime> SessionRecords(DashboardFilter filter);

    /// <summary>Performance reports received inside the range, per quality level.</summary>
    IReadOnlyList<QualityFigures> Quality(DashboardFilter filter);

    /// <summary>Players first seen inside the range per attribution source, and payments received inside it.</summary>
    AcquisitionFigures Acquisition(DashboardFilter filter);

    /// <summary>Per day: players first seen, and players active that day who were first seen before it.</summary>
    IReadOnlyList<PlayerDay> PlayerDays(DashboardFilter filter);
}
