'use strict';
// Player reports: stored and answered to the reporter.

const shared = require('../state');

const REPORT_LIMIT = 10000;
const reports = [];

function report(kind) {
  return (ctx, p) => {
    reports.push({ kind, reporter: ctx.entry.player, payload: p });
    if (reports.length > REPORT_LIMIT) reports.shift();
    ctx.later(() => ctx.socket.emit(`${kind}Response`, { success: 'ok', reportSaved: '1' }));
  };
}

module.exports = {
  name: '06-reports',
  events: {
    SaveReportPlayerInClubChat: report('SaveReportPlayerInClubChat'),
    SaveReportPlayerInGameChat: report('SaveReportPlayerInGameChat'),
    SaveReportPlayerInPrivateMessages: report('SaveReportPlayerInPrivateMessages'),
  },
  controls: {
    reports() {
      return reports;
    },
  },
  reset() {
    reports.length = 0;
    void shared;
  },
};
