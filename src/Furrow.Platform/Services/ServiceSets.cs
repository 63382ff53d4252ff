using Furrow.Platform.Storage;

namespace Furrow.Platform.Services;

/// <summary>The test back-ends registered by <see cref="ServicesSetup.UseRecorders"/>.</summary>
public sealed record RecorderServices(RecordingHaptics Haptics, RecordingAnalytics Analytics, RecordingAppEvents AppEvents, Preferences Preferences);
