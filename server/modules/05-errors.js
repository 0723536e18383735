'use strict';
// "OnApplicationError": the client's error batches; the event log keeps them for the tests.

module.exports = {
  name: '05-errors',
  events: {
    OnApplicationError() {},
  },
};
