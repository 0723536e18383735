'use strict';
// Player reports: kept in the store, so a restart loses none, and answered to the reporter.

const shared = require('../state');
const store = require('../store');

// The oldest go beyond this many, so a flood of reports cannot fill the disk.
const REPORT_LIMIT = 100000;

store.schema('06-reports', [
  `CREATE TABLE reports (
     id INTEGER PRIMARY KEY,
     kind TEXT NOT NULL,
     reporter TEXT NOT NULL,
     payload TEXT NOT NULL,
     created INTEGER NOT NULL
   )`,
]);

function report(kind) {
  return (ctx, p) => {
    const { lastInsertRowid } = store.prepare('INSERT INTO reports (kind, reporter, payload, created) VALUES (?, ?, ?, ?)')
      .run(kind, ctx.entry.player, JSON.stringify(p === undefined ? null : p), shared.now());
    store.prepare('DELETE FROM reports WHERE id <= ?').run(Number(lastInsertRowid) - REPORT_LIMIT);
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
      return store.prepare('SELECT kind, reporter, payload, created FROM reports ORDER BY id').all()
        .map((r) => ({ kind: r.kind, reporter: r.reporter, payload: JSON.parse(r.payload), created: r.created }));
    },
  },
  reset() {
    store.prepare('DELETE FROM reports').run();
  },
};
