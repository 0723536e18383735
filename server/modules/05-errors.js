'use strict';
// "OnApplicationError": the client's error batches; the event log keeps them for the tests.

module.exports = {
  name: '05-errors',
  events: {
    OnApplicationError() {},
  },
  // Up to ten entries, each with its message and stack trace.
  limits: { OnApplicationError: { maxText: 64 * 1024, maxBytes: 1024 * 1024 } },
};
