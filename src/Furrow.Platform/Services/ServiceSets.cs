using Furrow.Platform.Storage;

namespace Furrow.Platform.Services;

/// <summary>The test back-ends registered by <see cref="ServicesSetup.UseRecorders"/>.</summary>
public sealed record RecorderServices(RecordingHaptics Haptics, RecordingAnalytics Analytics, RecordingAppEvents AppEvents, Preferences Preferences);

/// <summary>The file back-ends registered by <see cref="ServicesSetup.UseFiles"/>; dispose the event log at exit.</summary>
public sealed record FileServices(Preferences Preferences, JsonLinesEventLog EventLog);
